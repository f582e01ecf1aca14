using System.Text.Encodings.Web;
using System.Text.Json;
using Norvane.Engine;
using Norvane.Scripts.Module.Debug;

namespace Norvane.Scripts.Settings;

/// <summary>Reads the settings file once at start-up and writes the whole settings record back on demand.</summary>
/// <remarks>Main thread only; reads and writes are synchronous. Writes replace the file by rename and keep the previous one as a backup.</remarks>
public sealed class PlayerSettingsManager
{
    /// <summary>The settings file's name in <see cref="PathSettings.PlayerSettingsPath"/>.</summary>
    public const string SettingsFileName = "GameSettings.kelpa";

    // The previous good file, kept beside it by every write.
    private const string BackupSuffix = ".bak";

    // A settings file that does not parse is kept aside under this suffix.
    private const string UnreadableSuffix = ".bad";

    private const string TemporarySuffix = ".tmp";

    // Any fixed text serves: nothing is stored scrambled with it.
    private const string ScrambleKey = "n0rVa";

    /// <summary>Options of the language table: indented, otherwise the serializer's defaults.</summary>
    public static readonly JsonSerializerOptions LanguageSettings = CreateLanguageSettings();

    // The settings file and every archive: names as declared, nulls written, non-ASCII as is, and members
    // replaced rather than merged on read. No polymorphism is configured, so a "$type" member is just ignored.
    private static readonly JsonSerializerOptions jsonSettings = CreateJsonSettings();

    private static string SettingsFilePath => Path.Combine(PathSettings.PlayerSettingsPath, SettingsFileName);

    /// <summary>Reads the settings file; a missing one is created with the defaults, a damaged one is kept aside and replaced from its backup or the defaults.</summary>
    public GameSettings GetGameSettingsFromFile()
    {
        EnsureSettingsFolder();
        var path = SettingsFilePath;
        GameSettings settings;
        if (File.Exists(path))
        {
            settings = TryRead(path) ?? Recover(path);
        }
        else
        {
            settings = new GameSettings();
            SaveGameSettingsToFile(settings);
        }
        DebugExtensions.ToLogPlayerSettings("Get player settings file from " + path);
        return settings;
    }

    /// <summary>Writes the whole record to the settings file; a missing record does nothing.</summary>
    /// <remarks>A write failure reaches the caller; the file on disk is then the previous one, whole.</remarks>
    public void SaveGameSettingsToFile(GameSettings? settings)
    {
        if (settings is null)
        {
            return;
        }
        EnsureSettingsFolder();
        var path = SettingsFilePath;
        ReplaceFile(path, JsonSerializer.SerializeToUtf8Bytes(settings, jsonSettings));
        DebugExtensions.ToLogPlayerSettings("Save player settings file to " + path);
    }

    /// <summary>Creates the settings folder and the archive folder when missing.</summary>
    public void EnsureSettingsFolder()
    {
        Directory.CreateDirectory(PathSettings.PlayerSettingsPath);
        Directory.CreateDirectory(PathSettings.ArchivePath);
    }

    /// <summary>Moves the obsolete settings folder to the current path when only the obsolete one exists.</summary>
    public void Migration2NewPath()
    {
        var obsolete = Path.TrimEndingDirectorySeparator(PathSettings.PlayerSettingsPath_Obsolete);
        var current = Path.TrimEndingDirectorySeparator(PathSettings.PlayerSettingsPath);
        if (Directory.Exists(obsolete) && !Directory.Exists(current))
        {
            Directory.Move(obsolete, current);
        }
    }

    /// <summary>Scrambles a text by a fixed key; applying it twice gives the text back.</summary>
    public static string Encrypt(string text) => Scramble(text);

    /// <summary>Undoes <see cref="Encrypt"/> (the same scrambler).</summary>
    public static string Decrypt(string text) => Scramble(text);

    private static string Scramble(string text) =>
        string.Create(text.Length, text, static (units, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                units[i] = (char)(source[i] ^ ScrambleKey[i % ScrambleKey.Length]);
            }
        });

    // The damaged file goes aside and the backup, or else the defaults, takes its place, so that a damaged
    // file costs the player at most the changes since the write before last.
    private GameSettings Recover(string path)
    {
        var settings = TryRead(path + BackupSuffix) ?? new GameSettings();
        if (KeepAside(path))
        {
            SaveGameSettingsToFile(settings);
        }
        return settings;
    }

    // Null for a file that cannot be read, is empty or is not a settings object.
    private static GameSettings? TryRead(string path)
    {
        try
        {
            var text = File.ReadAllText(path);
            return string.IsNullOrWhiteSpace(text) ? null : JsonSerializer.Deserialize<GameSettings>(text, jsonSettings);
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The damaged file is evidence and may still be recovered by hand, so it is never written over:
    // when it cannot be moved aside, the record is used without writing it now.
    private static bool KeepAside(string path)
    {
        var aside = path + UnreadableSuffix;
        try
        {
            File.Move(path, aside, overwrite: true);
            EngineHost.Log.Warning($"The settings file {path} could not be read; it is kept as {aside}");
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineHost.Log.Exception(exception);
            return false;
        }
    }

    // Temporary file in the same folder, flushed, then renamed over the old file, whose content becomes the
    // backup: a crash at any point leaves either the old or the new file whole.
    private static void ReplaceFile(string path, byte[] bytes)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path))
            {
                File.Replace(temporary, path, path + BackupSuffix);
            }
            else
            {
                File.Move(temporary, path);
            }
        }
        catch
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
            throw;
        }
    }

    private static JsonSerializerOptions CreateJsonSettings()
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = true,
            IndentSize = 2,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            Converters = { new FractionalSingleJsonConverter() },
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private static JsonSerializerOptions CreateLanguageSettings()
    {
        var options = new JsonSerializerOptions { WriteIndented = true };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
