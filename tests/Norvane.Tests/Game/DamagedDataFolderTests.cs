/*
 * Puts damaged, newer or half-written files into the data folder, runs the game's own loading and
 * saving on them, and checks both what the player is told and what is left on disk. Most cases are
 * rows of the Damages table, which one theory runs in a fixed order: make the damage, load the
 * first scene, play and look, then inspect the files. Two further tests build
 * PlayerSettingsManager directly on KilledFiles, which fails from a chosen file operation onwards,
 * to imitate a process that dies during a rotation and a folder that refuses writes. The damage
 * has to be made before the reader under test starts, and a snapshot taken before anything may
 * change the files.
 */
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Scripts.Config;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.UIView;
using Norvane.Tests.Menus;

namespace Norvane.Tests.Game;

/// <summary>The game started on a damaged or unwritable data folder: what the player sees, and that nothing on disk before the damage is lost.</summary>
public sealed class DamagedDataFolderTests : IDisposable
{
    private const string Settings = "GameSettings.kelpa";
    /// <summary>
    /// The volume differs from the default of 100, so 40 in a result proves that this text was read
    /// and not replaced by defaults.
    /// </summary>
    private const string Backup = "{\"MusicVolume\": 40, \"CollectionCharacterUnlocks\": [3]}";

    // One past the format this game writes, whatever that is.
    private static readonly string Newer = (ArchiveFormat.CurrentVersion + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static readonly PlayerArchivePosition Position = new("stage", 1, 1, 1, [0], null);

    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();

    public DamagedDataFolderTests()
    {
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
        // The folder must exist before the damage is made, because the rows write into it ahead of
        // start-up.
        Directory.CreateDirectory(engine.DataPath);
    }

    public void Dispose()
    {
        // Some rows leave a plain file at the folder's path. File.Exists is false for a folder, so
        // an ordinary data folder is not touched here.
        if (File.Exists(engine.DataPath))
        {
            File.Delete(engine.DataPath);
        }
        engine.Dispose();
    }

    /// <summary>One damage: made before start-up, then what the player does, sees, and what is on disk afterwards.</summary>
    private sealed record Damage(Action<DamagedDataFolderTests> Make, Action<DamagedDataFolderTests, GameLifetimeScope> PlayAndSee, Action<DamagedDataFolderTests> OnDisk);

    /// <summary>
    /// The table is static and shared by the tests, so its steps receive the running test instance
    /// as an argument instead of capturing one.
    /// </summary>
    private static readonly Dictionary<string, Damage> Damages = new()
    {
        ["settings missing, backup good"] = new(
            t => t.Write(Settings + ".bak", Backup),
            (t, scope) =>
            {
                t.AssertBackupRead(scope);
                t.AssertNoNotice();
                EngineHost.Application.NotifyQuitting();
            },
            // The quit rotated the read record, not the defaults, into the backup.
            t => Assert.All(new[] { Settings, Settings + ".bak" }, name => Assert.Contains("\"MusicVolume\": 40", t.Read(name)))),

        ["settings damaged, backup good"] = new(
            t =>
            {
                // Cut off after the colon, so it cannot be parsed as JSON.
                t.Write(Settings, "{ \"MusicVolume\": ");
                t.Write(Settings + ".bak", Backup);
            },
            (t, scope) => t.AssertBackupRead(scope),
            t =>
            {
                // The row asks for no save, so start-up itself must have set the unreadable text
                // aside as .bad and written the settings again from the backup, leaving the backup
                // unchanged.
                Assert.Equal("{ \"MusicVolume\": ", t.Read(Settings + ".bad"));
                Assert.Equal(Backup, t.Read(Settings + ".bak"));
                Assert.Contains("\"MusicVolume\": 40", t.Read(Settings));
            }),

        ["settings and backup damaged"] = new(
            t =>
            {
                // Valid JSON, but an array where an object is needed, so it has to count as
                // damaged too.
                t.Write(Settings, "[]");
                t.Write(Settings + ".bak", "{ broken");
            },
            (t, scope) => Assert.Equal(100, scope.GameSettings!.MusicVolume),
            t =>
            {
                Assert.Equal("[]", t.Read(Settings + ".bad"));
                // With nothing readable the defaults are written, but the broken backup keeps its
                // text and is not overwritten by them.
                Assert.Equal("{ broken", t.Read(Settings + ".bak"));
                Assert.Contains("\"MusicVolume\": 100", t.Read(Settings));
            }),

        ["a folder where the settings file should be"] = new(
            t =>
            {
                Directory.CreateDirectory(t.PathOf(Settings));
                // The file inside shows at the end that the folder was neither emptied nor
                // replaced to make room for the settings.
                t.Write(Settings + "/kept", "kept");
            },
            (t, scope) =>
            {
                Assert.Equal(100, scope.GameSettings!.MusicVolume);
                t.AssertNotice();
                // The pause triggers a save, which cannot succeed while a folder holds the name,
                // so the toast must follow.
                EngineHost.Application.NotifyPause(true);
                t.AssertToast(SaveFailureNotices.SettingsNotSavedToastId);
            },
            t =>
            {
                Assert.Equal("kept", t.Read(Settings + "/kept"));
                // A save that fails must clean up the temporary file it may have written.
                Assert.Empty(Directory.GetFiles(t.engine.DataPath, "*.tmp"));
            }),

        ["a file where the data folder should be"] = new(
            t =>
            {
                // This overload deletes only an empty folder, which holds here because the
                // constructor has just created it.
                Directory.Delete(t.engine.DataPath);
                File.WriteAllText(t.engine.DataPath, "not a folder");
            },
            (t, scope) =>
            {
                // The game plays on with the defaults and an empty archive table.
                Assert.Equal(LanguageEnum.Chs, scope.GameSettings!.LanguageEnum);
                Assert.Empty(scope.PlayerArchives![ArchiveType.Manual]);
                t.AssertNotice();
            },
            t => Assert.Equal("not a folder", File.ReadAllText(t.engine.DataPath))),

        ["settings values out of range"] = new(
            t => t.Write(Settings, OutOfRange),
            (t, scope) =>
            {
                var settings = scope.GameSettings!;
                var defaults = new GameSettings();
                // Each bad value is replaced on its own: language 7 reads as Chs, cutoff 99999 as
                // 0, elapse -1e30 as 2.0, skip type 255 as 0 and the volume "loud" as 100.
                Assert.Equal(
                    (LanguageEnum.Chs, defaults.ResolutionEnum, 0, 2.0f, (PlayerSkipType)0, 100),
                    (settings.LanguageEnum, settings.ResolutionEnum, settings.ScreenCutoffRange, settings.AutoElapseSeconds, settings.PlayerSkipType, settings.SfxVolume));
                // The good values of the same file survive; one bad member must not cause the
                // whole record to be thrown away.
                Assert.Equal(40, settings.MusicVolume);
                Assert.Equal(new[] { 3 }, settings.CollectionCharacterUnlocks);
                foreach (var name in new[] { "LanguageEnum", "ResolutionEnum", "ScreenCutoffRange", "AutoElapseSeconds", "PlayerSkipType", "SfxVolume" })
                {
                    // The space after the name keeps a longer member name that merely starts the
                    // same from matching.
                    Assert.Contains(t.log, line => line.Level == LogLevel.Warning && line.Text.Contains("member " + name + " "));
                }
                t.AssertNoNotice();
            },
            // Left as it was until the next save.
            t => Assert.Equal(OutOfRange, t.Read(Settings))),

        ["settings from a newer version"] = new(
            t => t.Write(Settings, "{\"MusicVolume\": 40, \"HapticsOn\": true, \"Palette\": {\"Name\": \"dusk\", \"Steps\": [1, 2]}}"),
            (t, scope) =>
            {
                Assert.Equal(40, scope.GameSettings!.MusicVolume);
                // Makes the game write the file again, so that the checks on disk see the result
                // of a save and not the text put there by the row.
                EngineHost.Application.NotifyPause(true);
            },
            t =>
            {
                var text = t.Read(Settings);
                Assert.Contains("\"MusicVolume\": 40", text);
                // Members that came with the newer file must pass through reading and saving,
                // nested objects included, or going back to that version would lose them.
                Assert.Contains("\"HapticsOn\": true", text);
                Assert.Contains("\"Name\": \"dusk\"", text);
            }),

        ["archives from a newer version"] = new(
            t =>
            {
                t.Write("#LastExit_0_2030-01-01-00-00.archive", ArchiveText("LastExit", "#LastExit_0_2030-01-01-00-00.archive", 0, Newer));
                // This file name does not follow the pattern of the other two, yet the archive
                // must still be listed under the type given in its text.
                t.Write("later.archive", ArchiveText("Quick", "later.archive", 0, Newer));
                t.Write("#Manual_0_2030-01-01-00-00.archive", ArchiveText("Manual", "#Manual_0_2030-01-01-00-00.archive", 0, Newer));
                // Taken once the three files are written, since the check on disk compares against
                // exactly these texts.
                t.Snapshot();
            },
            (t, scope) =>
            {
                Assert.All(new[] { ArchiveType.LastExit, ArchiveType.Quick, ArchiveType.Manual }, type => Assert.Single(scope.PlayerArchives![type]));
                // A last exit is listed, but it comes from a newer version, so there is nothing
                // this version can continue.
                Assert.False(MainView2.CanContinue());
                // Leaving a story, quick saving and ending the story write beside them, and never over them.
                var archives = scope.Container.Resolve<PlayerSettingsManager>();
                Assert.True(archives.LastExitSaveArchive(Position));
                Assert.True(t.engine.Run(archives.QuickSaveArchive(PlayerSettingsManager.BuildPlayerArchive(Position, ArchiveType.Quick, null))));
                // The newer archive and the one just saved stand side by side.
                Assert.Equal(2, scope.PlayerArchives![ArchiveType.Quick].Count);
                // Version 3 at position 0 tells the archive just written from the newer one.
                Assert.Equal(3, scope.PlayerArchives[ArchiveType.LastExit][0].Version);
                Assert.True(MainView2.CanContinue());
                // The story's end drops this version's last exit only.
                Assert.True(archives.DeletedLastExitArchive());
                // The second call finds no last exit it may delete and reports false, although the
                // newer one is still there.
                Assert.False(archives.DeletedLastExitArchive());
            },
            t => t.AssertSnapshotKept()),

        ["a rotation cut short"] = new(
            t =>
            {
                // The rotation had rewritten the third archive with its new index and moved the fifth aside when it stopped.
                t.Write("#Quick_0_a.archive", ArchiveText("Quick", "#Quick_0_a.archive", 0, "3", saveTime: 50));
                t.Write("#Quick_0_b.archive", ArchiveText("Quick", "#Quick_0_b.archive", 1, "3", saveTime: 40));
                t.Write("#Quick_0_c.archive", ArchiveText("Quick", "#Quick_0_c.archive", 3, "3", saveTime: 30));
                // The copy moved aside still has index 2. Putting it back undoes the rewritten
                // file, whose index 3 would clash with that of the fourth archive.
                t.Write("#Quick_0_c.archive.old", ArchiveText("Quick", "#Quick_0_c.archive", 2, "3", saveTime: 30));
                t.Write("#Quick_0_d.archive", ArchiveText("Quick", "#Quick_0_d.archive", 3, "3", saveTime: 20));
                // Exists only as the copy moved aside, so clearing away .old files without
                // restoring them first would lose this archive.
                t.Write("#Quick_0_e.archive.old", ArchiveText("Quick", "#Quick_0_e.archive", 4, "3", saveTime: 10));
                // A write cut off in the middle: it must be removed and must not show up as a
                // sixth archive.
                t.Write("#Quick_0_f.archive.tmp", "{ \"ArchiveType\": \"Qu");
            },
            (t, scope) =>
            {
                var quick = scope.PlayerArchives![ArchiveType.Quick].OrderBy(archive => archive.Index).ToList();
                Assert.Equal(new[] { 0, 1, 2, 3, 4 }, quick.Select(archive => archive.Index));
                // The save times identify the archives: restored in the right places they run from
                // 50 down to 10 along the indices 0 to 4.
                Assert.Equal(new long[] { 50, 40, 30, 20, 10 }, quick.Select(archive => archive.SaveTime));
                t.AssertNoNotice();
            },
            t =>
            {
                Assert.Empty(Directory.GetFiles(t.engine.DataPath, "*.old"));
                Assert.Empty(Directory.GetFiles(t.engine.DataPath, "*.tmp"));
                // Reads the files again, because indices put right only in memory would be wrong
                // at the next start.
                Assert.Equal(
                    new[] { ("a", 0), ("b", 1), ("c", 2), ("d", 3), ("e", 4) },
                    "abcde".Select(name => (name.ToString(), t.ReadArchive($"#Quick_0_{name}.archive").Index)));
            }),

        ["the folder lost after start-up"] = new(
            _ => { },
            (t, scope) =>
            {
                t.AssertNoNotice();
                // The folder is lost under a running game, so this row tests the failure of later
                // saves and not that of start-up.
                Directory.Delete(t.engine.DataPath, recursive: true);
                File.WriteAllText(t.engine.DataPath, "not a folder");
                var archives = scope.Container.Resolve<PlayerSettingsManager>();
                // The failed save must come back as false; an exception would escape from
                // engine.Run and end the test.
                Assert.False(t.engine.Run(archives.QuickSaveArchive(PlayerSettingsManager.BuildPlayerArchive(Position, ArchiveType.Quick, null))));
                t.AssertToast(SaveFailureNotices.SaveFailedToastId);
                // Settings are saved apart from archives, and their failure has a toast of its
                // own.
                EngineHost.Application.NotifyPause(true);
                t.AssertToast(SaveFailureNotices.SettingsNotSavedToastId);
            },
            t => Assert.Equal("not a folder", File.ReadAllText(t.engine.DataPath))),
    };

    /// <summary>
    /// Mixes enum numbers, a length and a duration that cannot be accepted and a text where a
    /// number belongs with two good values that have to be kept.
    /// </summary>
    private const string OutOfRange =
        "{\"LanguageEnum\": 7, \"ResolutionEnum\": 99, \"ScreenCutoffRange\": 99999, \"AutoElapseSeconds\": -1e30, \"PlayerSkipType\": 255, " +
        "\"SfxVolume\": \"loud\", \"MusicVolume\": 40, \"CollectionCharacterUnlocks\": [3]}";

    /// <summary>
    /// Only the key is handed over as theory data, since xUnit cannot serialise the delegates of a
    /// row; the test looks the row up by it.
    /// </summary>
    public static TheoryData<string> Rows => new(Damages.Keys);

    /// <summary>
    /// Null until Snapshot has run, so a row must take the snapshot before it may call
    /// AssertSnapshotKept.
    /// </summary>
    private List<(string Name, string Text)>? snapshot;

    [Theory]
    [MemberData(nameof(Rows))]
    public void ADamagedFolderLosesNothingAndThePlayerIsTold(string damage)
    {
        var row = Damages[damage];
        row.Make(this);

        var scope = engine.LoadFirstScene();
        engine.Settle();

        row.PlayAndSee(this, scope);
        row.OnDisk(this);
    }

    /// <summary>
    /// Goes through the current scope, so it can be used only after the first scene is loaded.
    /// </summary>
    private UIManager UI => GameLifetimeScope.Instance!.Container.Resolve<UIManager>();

    private void AssertBackupRead(GameLifetimeScope scope)
    {
        Assert.Equal(40, scope.GameSettings!.MusicVolume);
        Assert.Equal(new[] { 3 }, scope.GameSettings.CollectionCharacterUnlocks);
    }

    /// <summary>
    /// The notice shows its text in both languages, Chs first, joined by a line break. The view
    /// need not be open yet, so the engine is run until the message appears.
    /// </summary>
    private void AssertNotice()
    {
        var language = GameLifetimeScope.Instance!.Language!;
        var text = language.Chs[SaveFailureNotices.CannotSaveNoticeId] + "\n" + language.En[SaveFailureNotices.CannotSaveNoticeId];
        engine.Until(() => UI.GetShowingView<TipsView>()?.Message == text);
    }

    // The notice is asked for by the end of start-up or not at all.
    private void AssertNoNotice()
    {
        // Checks the flag as well as the view: a notice that was requested but is not yet showing
        // must fail the test too.
        Assert.False(GameLifetimeScope.Instance!.Container.Resolve<PlayerSettingsManager>().Notices.CannotSave);
        Assert.Null(UI.GetShowingView<TipsView>());
    }

    /// <summary>
    /// Unlike the notice, a toast is expected in a single language, the one ToLanguage yields at
    /// this moment.
    /// </summary>
    private void AssertToast(int textId)
    {
        var text = textId.ToLanguage();
        engine.Until(() => UI.GetShowingView<PopupTipsView>()?.Message == text);
    }

    private string PathOf(string name) => Path.Combine(engine.DataPath, name);

    private void Write(string name, string text) => File.WriteAllText(PathOf(name), text);

    private string Read(string name) => File.ReadAllText(PathOf(name));

    /// <summary>
    /// Parses the file directly and not through the manager, so the result is what the disk holds,
    /// without any repair made while reading.
    /// </summary>
    private PlayerArchive ReadArchive(string name) => System.Text.Json.JsonSerializer.Deserialize<PlayerArchive>(Read(name))!;

    /// <summary>
    /// Reads the texts at once; without ToList the query would run only when compared, and would
    /// then compare the files with themselves.
    /// </summary>
    private void Snapshot() =>
        snapshot = Directory.GetFiles(engine.DataPath).Select(path => (Path.GetFileName(path), File.ReadAllText(path))).ToList();

    /// <summary>
    /// A file that has vanished fails in Read. Files added since the snapshot are not looked at,
    /// because the game may write new ones beside the old.
    /// </summary>
    private void AssertSnapshotKept() => Assert.All(snapshot!, file => Assert.Equal(file.Text, Read(file.Name)));

    /// <summary>
    /// The name is the one written inside the archive, which can differ from the file it is put in:
    /// .old copies carry the name without that suffix. The version is inserted as bare digits, so
    /// it becomes a JSON number.
    /// </summary>
    private static string ArchiveText(string type, string name, int index, string version, long saveTime = 1) =>
        $$"""
        {
          "ArchiveType": "{{type}}",
          "ArchiveName": "{{name}}",
          "Version": {{version}},
          "SaveTime": {{saveTime}},
          "Index": {{index}},
          "StageId": "stage",
          "FutureMember": { "Kept": true }
        }
        """;

    // Six archives rotated by a seventh: 7 writes, 7 renames aside, 7 renames into place, a folder flush and 7 deletions.
    public static TheoryData<int> KillPoints => new(Enumerable.Range(1, 30));

    /// <summary>
    /// By the count above a rotation takes 29 file operations, so kill points 1 to 29 each stop it
    /// at a different step, and 30 lets it run to its end as a comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(KillPoints))]
    public void ARotationKilledAtAnyFileOperationLosesNoArchiveOnceTheGameStartsAgain(int killAt)
    {
        engine.LoadFirstScene();
        var files = new KilledFiles();
        var minute = 0;
        // Both lambdas read the variable when they are called, so advancing the loop gives each
        // archive its own name and time. The six saves get times 1000 to 1005; the loop leaves 6
        // behind, which gives the seventh 1006.
        var manager = new PlayerSettingsManager(files) { TimeStamp = () => $"2025-03-02-14-{minute:00}", SaveClock = () => 1_000 + minute };
        for (; minute < 6; minute++)
        {
            Assert.True(engine.Run(manager.QuickSaveArchive(PlayerSettingsManager.BuildPlayerArchive(Position, ArchiveType.Quick, null))));
        }
        // Copied before the rotation changes the archives. The newest comes first, so taking five
        // of the six below leaves out the oldest.
        var before = manager.PlayerArchives[ArchiveType.Quick].Select(archive => archive.SaveTime).ToList();

        // Set only now, so that the operations of the first six saves do not count towards the
        // kill point.
        files.KillAt(killAt);
        // True when the kill came after every file was in place, while backups were being removed.
        var rotated = engine.Run(manager.QuickSaveArchive(PlayerSettingsManager.BuildPlayerArchive(Position, ArchiveType.Quick, null)));

        // The next start: the same readers, in the same order, on what the kill left.
        var next = new PlayerSettingsManager();
        // The repair must run before anything is read, since archives that were moved aside are
        // missing under their own names until then. This manager uses the real file operations, so
        // the repair can succeed.
        next.RepairDataFolder();
        next.GetGameSettingsFromFile();
        var quick = next.GetPlayerArchives()[ArchiveType.Quick].OrderBy(archive => archive.Index).ToList();

        // Dense indices, newest first, every file in place and nothing stray.
        Assert.Equal(Enumerable.Range(0, quick.Count), quick.Select(archive => archive.Index));
        Assert.Equal(quick.Select(archive => archive.SaveTime).OrderDescending(), quick.Select(archive => archive.SaveTime));
        // The index in memory must match the one in the file, or the order would change at the
        // following start.
        Assert.All(quick, archive => Assert.Equal(archive.Index, ReadArchive(archive.ArchiveName).Index));
        // No archive file may remain on disk that the list does not know.
        Assert.Equal(quick.Count, Directory.GetFiles(engine.DataPath, "*.archive").Length);
        Assert.Empty(Directory.GetFiles(engine.DataPath, "*.old"));
        Assert.Empty(Directory.GetFiles(engine.DataPath, "*.tmp"));
        Assert.False(next.Notices.CannotSave);
        // A rotation that ran to its end dropped the oldest on purpose; one cut short loses none.
        var kept = rotated ? before.Take(5) : before;
        Assert.All(kept, time => Assert.Contains(time, quick.Select(archive => archive.SaveTime)));
    }

    [Fact]
    public void AFolderThatTakesNoWriteIsStillReadAndThePlayerIsToBeTold()
    {
        engine.LoadFirstScene();
        // Written after the first scene has loaded, so that start-up does not alter these files
        // and only the manager created below reads them.
        Write(Settings, Backup);
        Write("#Quick_0_a.archive", ArchiveText("Quick", "#Quick_0_a.archive", 0, "3"));
        // Both archives claim index 0. The clash cannot be settled on disk here, and neither of
        // them may be dropped for it.
        Write("#Quick_0_b.archive", ArchiveText("Quick", "#Quick_0_b.archive", 0, "3"));
        Snapshot();
        // A full disk, or a folder the player may not write to: every write, rename and deletion fails.
        var files = new KilledFiles();
        // One means the very next operation, so no write, rename or deletion gets through from
        // here on.
        files.KillAt(1);

        var next = new PlayerSettingsManager(files);
        next.RepairDataFolder();
        var settings = next.GetGameSettingsFromFile();
        var quick = next.GetPlayerArchives()[ArchiveType.Quick];

        // The flag must be raised by loading alone, before the player tries to save anything.
        Assert.True(next.Notices.CannotSave);
        Assert.Equal(40, settings.MusicVolume);
        Assert.Equal(2, quick.Count);
        Assert.False(next.SaveGameSettingsToFile(settings));
        Assert.False(engine.Run(next.QuickSaveArchive(PlayerSettingsManager.BuildPlayerArchive(Position, ArchiveType.Quick, null))));
        Assert.Equal(2, quick.Count);
        AssertSnapshotKept();
        // The refused saves must not leave temporary files behind either.
        Assert.Empty(Directory.GetFiles(engine.DataPath, "*.tmp"));
    }

    /// <summary>The real file operations until the chosen one, at which the process "dies": it and every later operation fail, undo included.</summary>
    private sealed class KilledFiles : DataFolderFiles
    {
        private readonly object gate = new();
        /// <summary>
        /// Large enough that nothing fails until KillAt sets a real countdown.
        /// </summary>
        private int remaining = int.MaxValue;

        public bool Killed { get; private set; }

        /// <summary>
        /// Counts from the next operation, starting at 1: after KillAt(3) the countdown goes 2, 1,
        /// 0, so two operations succeed and the third throws.
        /// </summary>
        public void KillAt(int operation) => remaining = operation;

        public override void WriteFile(string path, byte[] bytes)
        {
            // Counted before the real write, so the operation that is killed leaves no trace on
            // disk; the other overrides keep the same order.
            Operation();
            base.WriteFile(path, bytes);
        }

        public override void MoveFile(string source, string destination, bool overwrite)
        {
            Operation();
            base.MoveFile(source, destination, overwrite);
        }

        public override void DeleteFile(string path)
        {
            Operation();
            base.DeleteFile(path);
        }

        public override void FlushFolder(string folder)
        {
            // A flush changes no file, yet it counts as a step at which the process can die.
            Operation();
            base.FlushFolder(folder);
        }

        // A batch writes and deletes its files side by side.
        private void Operation()
        {
            // Operations may arrive on several threads, so counting down and testing for zero must
            // be one step; otherwise two could pass or fail on the same count.
            lock (gate)
            {
                // Killed is tested first because the countdown equals zero only once; without the
                // flag the next operation would count to -1 and succeed.
                if (Killed || --remaining == 0)
                {
                    Killed = true;
                    throw new IOException("killed");
                }
            }
        }
    }
}
