using System.Text.Json;
using Norvane.Engine;

namespace Norvane.Scripts.Settings;

/// <summary>The settings file with its backup: read from the file, else the backup, else the defaults; written so that neither is moved until the replacement is on disk.</summary>
internal sealed class GameSettingsFile
{
    /// <summary>The suffix of the previous good file, kept beside it by every write.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>The suffix of a damaged file kept aside when its replacement is written.</summary>
    public const string UnreadableSuffix = ".bad";

    private readonly DataFolderFiles files;
    private readonly JsonSerializerOptions options;
    private readonly GameSettingsReader reader;

    /// <summary>The file over the shared folder operations, read and written with the settings file's options.</summary>
    public GameSettingsFile(DataFolderFiles files, JsonSerializerOptions options)
    {
        this.files = files;
        this.options = options;
        reader = new GameSettingsReader(options);
    }

    /// <summary>The record of the file, else of its backup, else the defaults; whether it came from the file itself (otherwise it wants writing at once).</summary>
    public (GameSettings Settings, bool FromFile) Read(string path)
    {
        if (TryRead(path, log: true) is { } settings)
        {
            return (settings, true);
        }
        if (TryRead(path + BackupSuffix, log: true) is { } backup)
        {
            EngineHost.Log.Warning($"The settings file {path} is missing or could not be read; its backup {path + BackupSuffix} is used");
            return (backup, false);
        }
        return (new GameSettings(), false);
    }

    /// <summary>Writes the record: a good current file becomes the backup, a damaged one is kept aside, and the backup is never touched otherwise.</summary>
    /// <remarks>Throws when the file could not be written; the files on disk are then as they were.</remarks>
    public void Write(string path, GameSettings settings)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(settings, options);
        string? keepAs = null;
        if (File.Exists(path))
        {
            keepAs = TryRead(path, log: false) is null ? path + UnreadableSuffix : path + BackupSuffix;
        }
        files.Replace(path, bytes, keepAs);
        if (keepAs == path + UnreadableSuffix)
        {
            EngineHost.Log.Warning($"The settings file {path} could not be read; it is kept as {keepAs}");
        }
    }

    // Null for a file that is missing, cannot be read, is empty or is not a settings object.
    private GameSettings? TryRead(string path, bool log)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            if (log)
            {
                EngineHost.Log.Exception(exception);
            }
            return null;
        }
        var defaulted = new List<string>();
        var settings = reader.Read(text, defaulted);
        if (log && settings is not null)
        {
            foreach (var name in defaulted)
            {
                EngineHost.Log.Warning($"The settings member {name} in {path} could not be read or is out of range; its default is used");
            }
        }
        return settings;
    }
}
