using System.Text.Json;
using Norvane.Engine;
using Norvane.Engine.Injection;
using Norvane.Scripts.Logging;

namespace Norvane.Scripts.Settings;

/// <summary>The settings record as a service: read from the settings file once at start-up, held here, and written back whole on demand.</summary>
/// <remarks>Main thread only. Every subsystem changes the one record in place; the root scope's settings record is this one.</remarks>
public sealed class SettingsStore
{
    /// <summary>The settings file's name in <see cref="PathSettings.PlayerSettingsPath"/>.</summary>
    public const string FileName = "GameSettings.kelpa";

    private readonly GameSettingsFile file;
    private readonly SaveFailureNotices notices;

    [Inject]
    internal SettingsStore(DataFolderFiles files, SaveFailureNotices notices)
    {
        file = new GameSettingsFile(files, DataFileJson.Options);
        this.notices = notices;
    }

    /// <summary>The live settings record; null until <see cref="Read"/>.</summary>
    public GameSettings? Settings { get; private set; }

    private static string FilePath => Path.Combine(PathSettings.PlayerSettingsPath, FileName);

    /// <summary>Reads the settings file, else its backup, else the defaults, and holds the record; one that did not come from the file itself is written at once.</summary>
    /// <remarks>Never throws: when nothing can be read or written the game plays on with what it has.</remarks>
    public GameSettings Read()
    {
        var path = FilePath;
        var (settings, fromFile) = file.Read(path);
        Settings = settings;
        if (!fromFile)
        {
            Save(settings);
        }
        DebugExtensions.ToLogPlayerSettings("Get player settings file from " + path);
        return settings;
    }

    /// <summary>Writes the whole record to the settings file; a missing record does nothing.</summary>
    /// <remarks>False when the file could not be written: the error is logged, the player told, and the file on disk is the previous one, whole.</remarks>
    public bool Save(GameSettings? settings)
    {
        if (settings is null)
        {
            return false;
        }
        var path = FilePath;
        try
        {
            PathSettings.EnsureFolders();
            file.Write(path, settings);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineHost.Log.Exception(exception);
            notices.WriteFailed(settingsFile: true);
            return false;
        }
        DebugExtensions.ToLogPlayerSettings("Save player settings file to " + path);
        return true;
    }
}
