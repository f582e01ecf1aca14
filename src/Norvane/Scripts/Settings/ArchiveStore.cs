using System.Globalization;
using System.Text.Json;
using Norvane.Engine;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Settings;

/// <summary>The save archives as a service: the table by type, read from the folder once at start-up and kept in step with the files as archives are saved, rotated and deleted.</summary>
/// <remarks>
/// Main thread only. The quick and auto rotations are written on a worker, one after another in the order asked for,
/// and reach the table once their files are in place; the other writes are synchronous. Every write replaces its
/// file by rename.
/// </remarks>
public sealed class ArchiveStore : IDisposable
{
    /// <summary>How many quick saves the rotation keeps.</summary>
    public const int QuickSaveCount = 6;

    /// <summary>How many auto saves the rotation keeps.</summary>
    public const int AutoSaveCount = 6;

    // An archive file that does not parse is kept aside under this suffix.
    private const string UnreadableSuffix = GameSettingsFile.UnreadableSuffix;

    // The texts of the toasts a quick and an auto save show.
    private const int QuickSaveToastId = 82;
    private const int AutoSaveToastId = 48;

    // File-name prefixes by ArchiveType value.
    private static readonly string[] archivePrefixes = { "#Auto", "#Quick", "#Manual", "#LastExit" };

    private readonly DataFolderFiles archiveFiles;
    private readonly SaveFailureNotices notices;
    private readonly SettingsStore settings;
    private readonly INoticeSink? noticeSink;
    private readonly ArchiveRotationQueue rotations = new();
    private int? archiveVersion;
    private int? archiveSubVersion;
    private bool rotationsPrepared;

    [Inject]
    internal ArchiveStore(DataFolderFiles files, SaveFailureNotices notices, SettingsStore settings, INoticeSink? noticeSink = null)
    {
        archiveFiles = files;
        this.notices = notices;
        this.settings = settings;
        this.noticeSink = noticeSink;
    }

    /// <summary>The save archives by type, filled by <see cref="GetPlayerArchives"/> and kept in step with the archive files.</summary>
    public PlayerArchiveTable PlayerArchives { get; } = new();

    /// <summary>The archive format version stamped into every archive saved: the built-in settings' unless set.</summary>
    public int ArchiveVersion
    {
        get => archiveVersion ?? GameInternalSettings.Instance?.ArchiveVersion ?? 0;
        set => archiveVersion = value;
    }

    /// <summary>The archive format subversion stamped into every archive saved: the built-in settings' unless set.</summary>
    public int ArchiveSubVersion
    {
        get => archiveSubVersion ?? GameInternalSettings.Instance?.ArchiveSubVersion ?? 0;
        set => archiveSubVersion = value;
    }

    // The file-name stamp and the save time; tests set their own clock.
    internal Func<string> TimeStamp { get; set; } = TimeUtility.DateTimeNowString;

    internal Func<long> SaveClock { get; set; } = TimeUtility.GetUtcTimeSpanMilliseconds;

    internal DataFolderFiles Files => archiveFiles;

    internal SaveFailureNotices Notices => notices;

    /// <summary>Puts back archives that a save cut short left aside and removes its temporary files, and checks the folder takes a write.</summary>
    /// <remarks>Once, at start-up, before the settings file is read. A folder that cannot be made or written is told to the player once the title menu is up.</remarks>
    public void RepairDataFolder()
    {
        try
        {
            PathSettings.EnsureFolders();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineHost.Log.Exception(exception);
            notices.WriteFailed(settingsFile: false);
            return;
        }
        if (!new DataFolderRepair(archiveFiles).Repair(PathSettings.ArchivePath))
        {
            notices.WriteFailed(settingsFile: false);
        }
    }

    /// <summary>Reads every archive file of the folder into the table; files that hold no archive are kept aside, misnamed ones are renamed, and the quick and auto indices are made dense again.</summary>
    /// <remarks>Once, at start-up, after the settings file has been read. An archive of a newer version is listed as it is and never rewritten; a folder that cannot be listed gives the empty table.</remarks>
    public PlayerArchiveTable GetPlayerArchives()
    {
        PlayerArchives.Clear();
        string[] paths;
        try
        {
            PathSettings.EnsureFolders();
            paths = Directory.GetFiles(PathSettings.ArchivePath, "*" + DataFolderFiles.Extension, SearchOption.TopDirectoryOnly);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineHost.Log.Exception(exception);
            return PlayerArchives;
        }
        var unreadable = new List<string>();
        // Listed before any rename, so a file renamed on the way is not read twice.
        foreach (var path in paths)
        {
            if (ReadArchive(path, unreadable) is not { } archive)
            {
                continue;
            }
            PlayerArchives.Add(archive);
            // Only the file's own name is trusted: the stored one may point anywhere.
            var fileName = Path.GetFileName(path);
            if (!string.Equals(archive.ArchiveName, fileName, StringComparison.Ordinal) || !DataFolderFiles.IsAcceptedName(fileName))
            {
                archive.ArchiveName = fileName;
                if (!IsNewer(archive))
                {
                    SavePlayerArchive(archive, autoSetTime: true);
                }
            }
        }
        foreach (var path in unreadable)
        {
            KeepArchiveAside(path);
        }
        foreach (var type in Enum.GetValues<ArchiveType>())
        {
            // Those of a newer version last, so that the continue entry finds one of this version first.
            PlayerArchives.Replace(type, PlayerArchives[type].OrderBy(IsNewer).ToList());
        }
        CloseIndexGaps(ArchiveType.Quick);
        CloseIndexGaps(ArchiveType.Auto);
        DebugExtensions.ToLogPlayerSettings("Get player archives from " + PathSettings.ArchivePath);
        return PlayerArchives;
    }

    /// <summary>Whether the archive was saved by a newer version of the game: it is listed, but neither loaded nor written.</summary>
    public bool IsNewer(PlayerArchive archive) => archive.Version > ArchiveVersion;

    /// <summary>The file name the archive is, or is to be, stored under: its own name when that begins with "#", else one made of its type, index and the local time that no other archive uses.</summary>
    public string GetArchiveFileName(PlayerArchive archive) => GetArchiveFileName(archive, reserved: null);

    /// <summary>Names, stamps and writes one archive; a new archive joins the table.</summary>
    /// <remarks>False, with the error logged and the player told, when it could not be written, or when the archive is of a newer version; the archive and its file are then as they were.</remarks>
    public bool SavePlayerArchive(PlayerArchive? archive, bool autoSetTime)
    {
        if (archive is null)
        {
            return false;
        }
        ArchiveSave save;
        var strays = new List<Exception>();
        try
        {
            PathSettings.EnsureFolders();
            save = Stage(archive, archive.Index, autoSetTime, reserved: null);
            archiveFiles.Commit([(save.Path, Serialize(save.Written))], save.OldPath is null ? [] : [save.OldPath], strays).Dispose();
        }
        catch (Exception exception)
        {
            DataFolderFiles.Log(strays);
            EngineHost.Log.Exception(exception);
            notices.WriteFailed(settingsFile: false);
            return false;
        }
        DataFolderFiles.Log(strays);
        archive.TakeStamps(save.Written);
        if (!PlayerArchives.Contains(archive))
        {
            PlayerArchives.Add(archive);
        }
        DebugExtensions.ToLogPlayerSettings("Save player archives to " + save.Path);
        return true;
    }

    /// <summary>Deletes the archive's file and removes it from the table; false when there is no file or it could not be deleted.</summary>
    public bool DeletePlayerArchive(PlayerArchive? archive)
    {
        if (archive is null)
        {
            return false;
        }
        // A rotation under way writes its older archives again: this one's file must not come back after it.
        rotations.WaitForAll();
        try
        {
            PathSettings.EnsureFolders();
            var path = PathSettings.ArchivePath + GetArchiveFileName(archive);
            if (!File.Exists(path))
            {
                return false;
            }
            archiveFiles.DeleteFile(path);
        }
        catch (Exception exception)
        {
            EngineHost.Log.Exception(exception);
            return false;
        }
        PlayerArchives.Remove(archive);
        return true;
    }

    /// <summary>Deletes the first last-exit archive of this version; false when there is none or it could not be deleted.</summary>
    /// <remarks>One of a newer version is kept: it is not this game's to drop.</remarks>
    public bool DeletedLastExitArchive() =>
        PlayerArchives[ArchiveType.LastExit].FirstOrDefault(archive => !IsNewer(archive)) is { } lastExit && DeletePlayerArchive(lastExit);

    /// <summary>A new archive of the position at index 0, holding its own copies of the choices and the condition values.</summary>
    /// <param name="screenshot">Base64 text of the 384 × 216 PNG screenshot, or null for none.</param>
    public static PlayerArchive BuildPlayerArchive(PlayerArchivePosition position, ArchiveType type, string? screenshot) => new()
    {
        ArchiveType = type,
        Index = 0,
        StageId = position.StageId,
        Step = position.Step,
        LogicStep = position.LogicStep,
        ProgramStep = position.ProgramStep,
        BranchOptionIndex = position.BranchOptionIndex?.ToList(),
        BranchConditions = position.BranchConditions is null ? new() : new Dictionary<string, int>(position.BranchConditions),
        Screenshot = screenshot,
    };

    /// <summary>Rotates the archive into the quick saves: it takes its index, those from there on move up by one, and one moved past the sixth is deleted.</summary>
    /// <param name="archive">The archive to save; its screenshot is encoded from the picture when one is given.</param>
    /// <param name="picture">The screenshot's pixels, encoded off the frame thread; none to keep the archive's own.</param>
    /// <returns>
    /// Ends on the frame thread once the files are written, behind any rotation asked for earlier, and the table shows
    /// the new archive. All or nothing: when a file cannot be written or deleted, the table and the folder stay as they
    /// were, the player is told, and the result is false.
    /// </returns>
    public Task<bool> QuickSaveArchive(PlayerArchive? archive, ArchiveScreenshot? picture = null) =>
        Rotate(archive, picture, ArchiveType.Quick, QuickSaveCount, QuickSaveToastId);

    /// <summary>Rotates the archive into the auto saves, as <see cref="QuickSaveArchive"/> does into the quick saves.</summary>
    public Task<bool> AutoSaveArchive(PlayerArchive? archive, ArchiveScreenshot? picture = null) =>
        Rotate(archive, picture, ArchiveType.Auto, AutoSaveCount, AutoSaveToastId);

    /// <summary>Runs, once, what a rotation's worker meets new on its first save (the PNG encoder over a picture of the size, the archive's serialiser) on a worker.</summary>
    /// <remarks>When a story starts: the first quick save of a session then costs what the later ones do.</remarks>
    public void PrepareRotations(int width, int height)
    {
        if (rotationsPrepared)
        {
            return;
        }
        rotationsPrepared = true;
        FrameTask.RunOffFrame(() =>
        {
            var picture = new ArchiveScreenshot(width, height, new byte[width * height * 4]);
            var archive = BuildPlayerArchive(new PlayerArchivePosition(null, 0, 0, 0, [0], new Dictionary<string, int> { [string.Empty] = 0 }), ArchiveType.Quick, picture.ToBase64());
            Serialize(archive);
        }).Forget();
    }

    /// <summary>Blocks until every rotation asked for is written and in the table.</summary>
    /// <remarks>When the game quits, so that no save asked for is lost.</remarks>
    public void WaitForRotations() => rotations.WaitForAll();

    /// <summary>Drops the rotations whose files are not being written yet and waits for the one that is.</summary>
    public void Dispose() => rotations.Dispose();

    /// <summary>Writes the last-exit archive of the position, then deletes the earlier last-exit files; the table's last-exit list becomes the new archive, followed by any of a newer version, which are kept.</summary>
    /// <remarks>A failed write keeps the earlier archive and the list as they were. False for no position, a failed write or a failed deletion.</remarks>
    public bool LastExitSaveArchive(PlayerArchivePosition? position)
    {
        if (position is null)
        {
            return false;
        }
        var archive = BuildPlayerArchive(position, ArchiveType.LastExit, screenshot: null);
        var earlier = PlayerArchives[ArchiveType.LastExit].Where(old => !IsNewer(old)).ToList();
        var newer = PlayerArchives[ArchiveType.LastExit].Where(IsNewer).ToList();
        if (!SavePlayerArchive(archive, autoSetTime: true))
        {
            return false;
        }
        var written = PathSettings.ArchivePath + archive.ArchiveName;
        var deleted = true;
        foreach (var old in earlier)
        {
            var path = PathSettings.ArchivePath + old.ArchiveName;
            if (!DataFolderFiles.IsBareName(old.ArchiveName) || path == written)
            {
                continue;
            }
            try
            {
                archiveFiles.DeleteFile(path);
            }
            catch (Exception exception)
            {
                EngineHost.Log.Exception(exception);
                deleted = false;
            }
        }
        PlayerArchives.Replace(ArchiveType.LastExit, [archive, .. newer]);
        if (!deleted)
        {
            notices.WriteFailed(settingsFile: false);
        }
        return deleted;
    }

    private Task<bool> Rotate(PlayerArchive? archive, ArchiveScreenshot? picture, ArchiveType type, int count, int toastId) =>
        archive is null ? Task.FromResult(false) : rotations.Enqueue(new ArchiveRotation(this, archive, picture, type, count, toastId));

    // A rotation cut short can leave two archives on one index and a gap: ordered by index and then newest first,
    // they are given 0, 1, 2, … again, which is the order the rotation was making.
    private void CloseIndexGaps(ArchiveType type)
    {
        var newer = PlayerArchives[type].Where(IsNewer).ToList();
        var ordered = PlayerArchives[type].Where(archive => !IsNewer(archive))
            .OrderBy(archive => archive.Index).ThenByDescending(archive => archive.SaveTime).ToList();
        var first = Enumerable.Range(0, ordered.Count).FirstOrDefault(position => ordered[position].Index != position, -1);
        if (first < 0)
        {
            return;
        }
        EngineHost.Log.Warning($"The {type} archives' indices {string.Join(", ", ordered.Select(archive => archive.Index))} are made dense again");
        if (CommitIndices(ordered, Enumerable.Range(0, ordered.Count).ToList(), first))
        {
            PlayerArchives.Replace(type, ordered.Concat(newer));
        }
    }

    // Writes the archives from the given position on under their new indices as one batch, keeping their save times.
    private bool CommitIndices(List<PlayerArchive> archives, List<int> indices, int from)
    {
        var deletions = new List<string>();
        var strays = new List<Exception>();
        List<(PlayerArchive Archive, ArchiveSave Save)> saves;
        try
        {
            saves = StageIndices(archives, indices, from, stampedAt: -1, deletions);
            archiveFiles.Commit(saves.Select(entry => (entry.Save.Path, Serialize(entry.Save.Written))).ToList(), deletions, strays).Dispose();
        }
        catch (Exception exception)
        {
            DataFolderFiles.Log(strays);
            EngineHost.Log.Exception(exception);
            return false;
        }
        DataFolderFiles.Log(strays);
        TakeStamps(saves);
        return true;
    }

    /// <summary>Stages the archives from the last position down to the given one under their new indices; only the one at stampedAt gets a new save time.</summary>
    /// <remarks>The new indices are staged on copies, to reach the archives by <see cref="TakeStamps"/> once every file is in place. A file an archive leaves joins the deletions.</remarks>
    internal List<(PlayerArchive Archive, ArchiveSave Save)> StageIndices(
        IReadOnlyList<PlayerArchive> archives, IReadOnlyList<int> indices, int from, int stampedAt, List<string> deletions)
    {
        PathSettings.EnsureFolders();
        var saves = new List<(PlayerArchive Archive, ArchiveSave Save)>();
        var reserved = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var position = archives.Count - 1; position >= from; position--)
        {
            var save = Stage(archives[position], indices[position], autoSetTime: position == stampedAt, reserved);
            reserved.Add(save.Written.ArchiveName);
            saves.Add((archives[position], save));
            if (save.OldPath is not null)
            {
                deletions.Add(save.OldPath);
            }
        }
        return saves;
    }

    /// <summary>Gives the archives the names, indices and stamps their files were written with.</summary>
    internal static void TakeStamps(IEnumerable<(PlayerArchive Archive, ArchiveSave Save)> saves)
    {
        foreach (var (saved, save) in saves)
        {
            saved.TakeStamps(save.Written);
            DebugExtensions.ToLogPlayerSettings("Save player archives to " + save.Path);
        }
    }

    // Only the running game has views to show it in; archives written outside it need none.
    internal void ShowToast(int textId) => noticeSink?.Toast(textId);

    /// <summary>The archive file's bytes.</summary>
    internal static byte[] Serialize(PlayerArchive archive) => JsonSerializer.SerializeToUtf8Bytes(archive, DataFileJson.Options);

    // The archive as it is to be written, with its name and stamps, without touching the archive itself.
    private ArchiveSave Stage(PlayerArchive archive, int index, bool autoSetTime, ISet<string>? reserved)
    {
        if (!Enum.IsDefined(archive.ArchiveType))
        {
            throw new InvalidOperationException($"An archive of type {(int)archive.ArchiveType} has no list to join.");
        }
        if (IsNewer(archive))
        {
            throw new InvalidOperationException($"The archive {archive.ArchiveName} was made by a newer version ({archive.Version}); it is not written over.");
        }
        var folder = PathSettings.ArchivePath;
        var oldPath = DataFolderFiles.IsBareName(archive.ArchiveName) && File.Exists(folder + archive.ArchiveName)
            ? folder + archive.ArchiveName
            : null;
        var written = archive.Copy();
        written.Index = index;
        written.ArchiveName = GetArchiveFileName(written, reserved);
        if (autoSetTime)
        {
            written.SaveTime = SaveClock();
        }
        written.Version = ArchiveVersion;
        written.Subversion = ArchiveSubVersion;
        written.Language = settings.Settings?.LanguageEnum ?? LanguageEnum.None;
        var path = folder + written.ArchiveName;
        if (oldPath is not null && oldPath != path && File.Exists(path))
        {
            throw new IOException($"Moving the archive {oldPath} to {path} would replace another archive.");
        }
        return new ArchiveSave(written, path, oldPath);
    }

    private string GetArchiveFileName(PlayerArchive archive, ISet<string>? reserved)
    {
        var name = archive.ArchiveName;
        if (DataFolderFiles.IsKeptName(name))
        {
            return Path.GetExtension(name) == DataFolderFiles.Extension ? name : Path.ChangeExtension(name, DataFolderFiles.Extension);
        }
        var type = (int)archive.ArchiveType;
        var prefix = type >= 0 && type < archivePrefixes.Length ? archivePrefixes[type] : string.Empty;
        var stamp = TimeStamp();
        // Two archives of one type and index first saved in the same minute: the later gets "_2", "_3", … after the time.
        for (var copy = 1; ; copy++)
        {
            var time = copy == 1 ? stamp : stamp + "_" + copy.ToString(CultureInfo.InvariantCulture);
            var candidate = prefix + string.Format(CultureInfo.InvariantCulture, "_{0}_{1}{2}", archive.Index, time, DataFolderFiles.Extension);
            if (!File.Exists(PathSettings.ArchivePath + candidate) && !PlayerArchives.HasName(candidate) && reserved?.Contains(candidate) != true)
            {
                return candidate;
            }
        }
    }

    // Null for a file that cannot be read now (left for the next start) or holds no archive of a known type (listed to be kept aside).
    private static PlayerArchive? ReadArchive(string path, List<string> unreadable)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineHost.Log.Exception(exception);
            return null;
        }
        try
        {
            if (ArchiveFormat.Read(text) is { } archive)
            {
                return archive;
            }
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException)
        {
            // Listed below with the archives of unknown type.
        }
        unreadable.Add(path);
        return null;
    }

    // Kept rather than deleted: it may be a newer game's archive, or be mended by hand. Out of the read's pattern once renamed.
    private void KeepArchiveAside(string path)
    {
        var aside = path + UnreadableSuffix;
        try
        {
            archiveFiles.MoveFile(path, aside, overwrite: true);
            EngineHost.Log.Warning($"The archive file {path} holds no archive; it is kept as {aside}");
        }
        catch (Exception exception)
        {
            EngineHost.Log.Exception(exception);
        }
    }

    /// <summary>An archive as it is to be written: a copy with its name and stamps, its path and the path it leaves.</summary>
    internal readonly record struct ArchiveSave(PlayerArchive Written, string Path, string? OldPath);
}
