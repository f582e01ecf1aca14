using System.Text.Json;
using Norvane.Engine.Injection;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Settings;

/// <summary>The settings file and the save archives as the game's parts call them: a thin face over the <see cref="SettingsStore"/> and the <see cref="ArchiveStore"/>.</summary>
/// <remarks>Main thread only; the quick and auto rotations are written on a worker and end on the frame thread, the other reads and writes are synchronous. Writes replace the file by rename; the settings file keeps the previous one as a backup.</remarks>
public sealed class PlayerSettingsManager : IDisposable
{
    /// <summary>The settings file's name in <see cref="PathSettings.PlayerSettingsPath"/>.</summary>
    public const string SettingsFileName = SettingsStore.FileName;

    // Any fixed text serves: nothing is stored scrambled with it.
    private const string ScrambleKey = "n0rVa";

    /// <summary>Options of the language table: indented, otherwise the serializer's defaults.</summary>
    public static readonly JsonSerializerOptions LanguageSettings = CreateLanguageSettings();

    private readonly SettingsStore settings;
    private readonly ArchiveStore archives;
    private readonly bool ownsArchives;

    /// <summary>The face the root scope makes over its two stores.</summary>
    [Inject]
    public PlayerSettingsManager(SettingsStore settings, ArchiveStore archives, SaveFailureNotices notices)
    {
        this.settings = settings;
        this.archives = archives;
        Notices = notices;
    }

    /// <summary>A face over stores of its own on the real data folder, for files read and written outside the game.</summary>
    public PlayerSettingsManager()
        : this(new DataFolderFiles())
    {
    }

    /// <summary>A face over stores of its own on the folder operations given; the player is told through the sink when one is given.</summary>
    internal PlayerSettingsManager(DataFolderFiles files, INoticeSink? noticeSink = null, SettingsStore? settings = null)
    {
        Notices = new SaveFailureNotices(noticeSink);
        this.settings = settings ?? new SettingsStore(files, Notices);
        archives = new ArchiveStore(files, Notices, this.settings, noticeSink);
        ownsArchives = true;
    }

    /// <summary>What the player is told when progress could not be saved.</summary>
    public SaveFailureNotices Notices { get; }

    /// <summary>The save archives by type, filled by <see cref="GetPlayerArchives"/> and kept in step with the archive files.</summary>
    public PlayerArchiveTable PlayerArchives => archives.PlayerArchives;

    /// <inheritdoc cref="ArchiveStore.ArchiveVersion"/>
    public int ArchiveVersion
    {
        get => archives.ArchiveVersion;
        set => archives.ArchiveVersion = value;
    }

    /// <inheritdoc cref="ArchiveStore.ArchiveSubVersion"/>
    public int ArchiveSubVersion
    {
        get => archives.ArchiveSubVersion;
        set => archives.ArchiveSubVersion = value;
    }

    // The file-name stamp and the save time; tests set their own clock.
    internal Func<string> TimeStamp
    {
        get => archives.TimeStamp;
        init => archives.TimeStamp = value;
    }

    internal Func<long> SaveClock
    {
        get => archives.SaveClock;
        init => archives.SaveClock = value;
    }

    /// <inheritdoc cref="ArchiveStore.RepairDataFolder"/>
    public void RepairDataFolder() => archives.RepairDataFolder();

    /// <inheritdoc cref="SettingsStore.Read"/>
    public GameSettings GetGameSettingsFromFile() => settings.Read();

    /// <inheritdoc cref="SettingsStore.Save"/>
    public bool SaveGameSettingsToFile(GameSettings? settings) => this.settings.Save(settings);

    /// <summary>Creates the settings folder and the archive folder when missing.</summary>
    public void EnsureSettingsFolder() => PathSettings.EnsureFolders();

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

    /// <inheritdoc cref="ArchiveStore.GetPlayerArchives"/>
    public PlayerArchiveTable GetPlayerArchives() => archives.GetPlayerArchives();

    /// <inheritdoc cref="ArchiveStore.IsNewer"/>
    public bool IsNewer(PlayerArchive archive) => archives.IsNewer(archive);

    /// <inheritdoc cref="ArchiveStore.GetArchiveFileName(PlayerArchive)"/>
    public string GetArchiveFileName(PlayerArchive archive) => archives.GetArchiveFileName(archive);

    /// <inheritdoc cref="ArchiveStore.SavePlayerArchive"/>
    public bool SavePlayerArchive(PlayerArchive? archive, bool autoSetTime) => archives.SavePlayerArchive(archive, autoSetTime);

    /// <inheritdoc cref="ArchiveStore.DeletePlayerArchive"/>
    public bool DeletePlayerArchive(PlayerArchive? archive) => archives.DeletePlayerArchive(archive);

    /// <inheritdoc cref="ArchiveStore.DeletedLastExitArchive"/>
    public bool DeletedLastExitArchive() => archives.DeletedLastExitArchive();

    /// <inheritdoc cref="ArchiveStore.BuildPlayerArchive"/>
    public static PlayerArchive BuildPlayerArchive(PlayerArchivePosition position, ArchiveType type, string? screenshot) =>
        ArchiveStore.BuildPlayerArchive(position, type, screenshot);

    /// <inheritdoc cref="ArchiveStore.QuickSaveArchive"/>
    public Task<bool> QuickSaveArchive(PlayerArchive? archive, ArchiveScreenshot? picture = null) => archives.QuickSaveArchive(archive, picture);

    /// <inheritdoc cref="ArchiveStore.AutoSaveArchive"/>
    public Task<bool> AutoSaveArchive(PlayerArchive? archive, ArchiveScreenshot? picture = null) => archives.AutoSaveArchive(archive, picture);

    /// <inheritdoc cref="ArchiveStore.WaitForRotations"/>
    public void WaitForRotations() => archives.WaitForRotations();

    /// <inheritdoc cref="ArchiveStore.PrepareRotations"/>
    public void PrepareRotations(int width, int height) => archives.PrepareRotations(width, height);

    /// <summary>Lets the archive store go when this face made it; the root scope's store is the container's to dispose.</summary>
    public void Dispose()
    {
        if (ownsArchives)
        {
            archives.Dispose();
        }
    }

    /// <inheritdoc cref="ArchiveStore.LastExitSaveArchive"/>
    public bool LastExitSaveArchive(PlayerArchivePosition? position) => archives.LastExitSaveArchive(position);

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

    private static JsonSerializerOptions CreateLanguageSettings()
    {
        var options = new JsonSerializerOptions { WriteIndented = true };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
