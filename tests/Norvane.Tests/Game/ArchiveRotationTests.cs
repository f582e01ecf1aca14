/*
 * Exercises saving under rotation, concurrency and failure. The manager under test belongs to the
 * test and writes through FaultyFiles, which records the real file operations, can make one of
 * them fail and can hold writes back; notices and settings come from the booted scene. Rotations
 * are written on a worker and finish through the engine's frame thread, so a test has to run the
 * engine to obtain their result. A single minute counter feeds both the name's time and the save
 * time, and tests advance it to keep saves apart.
 */
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.UIView;
using Norvane.Scripts.Utilities;

namespace Norvane.Tests.Game;

/// <summary>Quick and auto rotation, last-exit saves, failed writes and the position snapshot of a built archive.</summary>
public sealed class ArchiveRotationTests : IDisposable
{
    /// <summary>
    /// Shared by the tests because a built archive copies the choices and conditions instead of
    /// holding on to them.
    /// </summary>
    private static readonly PlayerArchivePosition Position = new("stage", 1, 1, 1, [0], new Dictionary<string, int> { ["trust"] = 1 });

    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();
    private readonly FaultyFiles files = new();
    private readonly PlayerSettingsManager manager;
    /// <summary>
    /// Read by both clocks at the time of a save: minute 3 gives a name ending in 14-03 and a save
    /// time of 1,000,003.
    /// </summary>
    private int minute;

    public ArchiveRotationTests()
    {
        var scope = engine.LoadFirstScene();
        // Subscribed after the boot, so the log starts with what the test itself causes.
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
        // The running game's toasts and language; the folder operations are the test's.
        manager = new PlayerSettingsManager(files, scope.Container.Resolve<INoticeSink>(), scope.Container.Resolve<SettingsStore>())
        {
            TimeStamp = () => $"2025-03-02-14-{minute:00}",
            SaveClock = () => 1_000_000 + minute,
        };
    }

    public void Dispose() => engine.Dispose();

    public static TheoryData<ArchiveType> RotatingTypes => new() { ArchiveType.Quick, ArchiveType.Auto };

    [Theory]
    [MemberData(nameof(RotatingTypes))]
    public void SevenSavesMinutesApartKeepSixAndTheSeventhDropsTheOldest(ArchiveType type)
    {
        // Saved at minute 0; the loop adds minutes 1 to 6. That makes seven saves, one more than
        // the rotation keeps, and this first one has to go.
        var first = Save(type);
        var firstPath = PathOf(first);
        for (var i = 0; i < 6; i++)
        {
            minute++;
            Assert.True(Rotate(type, Build(type)));
        }

        var list = manager.PlayerArchives[type];
        // The list runs from newest to oldest, and an archive's index equals its place in it.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, list.Select(archive => archive.Index));
        Assert.Equal(new long[] { 1_000_006, 1_000_005, 1_000_004, 1_000_003, 1_000_002, 1_000_001 }, list.Select(archive => archive.SaveTime));
        Assert.DoesNotContain(first, list);
        Assert.False(File.Exists(firstPath));
        // Older archives keep the name of their first save; the file carries the new index.
        var prefix = type == ArchiveType.Quick ? "#Quick" : "#Auto";
        Assert.Equal(Enumerable.Range(1, 6).Reverse().Select(m => $"{prefix}_0_2025-03-02-14-{m:00}.archive"), list.Select(archive => archive.ArchiveName));
        Assert.Equal(list.Select(archive => archive.Index), list.Select(archive => ReadBack(archive).Index));
        Assert.Equal(6, ArchiveFiles().Length);
        // Quick and auto saves rotate separately, so the other type's list stays empty.
        Assert.Empty(manager.PlayerArchives[type == ArchiveType.Quick ? ArchiveType.Auto : ArchiveType.Quick]);
    }

    [Fact]
    public void SavesInTheSameMinuteNeverShareAFile()
    {
        // The minute is not advanced, so both saves would generate the same name; the newer one
        // gets the suffix _2. The older keeps its name and has index 1 written into its file.
        var older = Save(ArchiveType.Quick);
        var newer = Save(ArchiveType.Quick);
        var manualA = PlayerSettingsManager.BuildPlayerArchive(Position, ArchiveType.Manual, null);
        var manualB = PlayerSettingsManager.BuildPlayerArchive(Position, ArchiveType.Manual, null);
        Assert.True(manager.SavePlayerArchive(manualA, autoSetTime: true));
        Assert.True(manager.SavePlayerArchive(manualB, autoSetTime: true));

        Assert.Equal("#Quick_0_2025-03-02-14-00.archive", older.ArchiveName);
        Assert.Equal("#Quick_0_2025-03-02-14-00_2.archive", newer.ArchiveName);
        Assert.Equal((1, 0), (ReadBack(older).Index, ReadBack(newer).Index));
        Assert.Equal("#Manual_0_2025-03-02-14-00_2.archive", manualB.ArchiveName);
        Assert.Equal(4, ArchiveFiles().Length);
    }

    [Fact]
    public void RotationsAskedTogetherLandOneAfterAnotherInTheirOrder()
    {
        var (first, failing, third) = (Build(ArchiveType.Quick), Build(ArchiveType.Quick), Build(ArchiveType.Quick));
        // The first rotation finds an empty table and needs one write, so the second write falls
        // into the second rotation. The fault is then used up and the third goes through.
        files.Fail("write", 2);

        var saving = new[] { first, failing, third }.Select(archive => manager.QuickSaveArchive(archive)).ToList();

        // Written off the frame thread: nothing reaches the table before its file is in place.
        Assert.All(saving, task => Assert.False(task.IsCompleted));
        // The three calls return before their work is done, and no frame has run yet to take a
        // result into the table.
        Assert.Empty(manager.PlayerArchives[ArchiveType.Quick]);
        Assert.Equal(new[] { true, false, true }, engine.Run(Task.WhenAll(saving)));
        // The third was planned on the table the failed one left: it takes the name the failed one could not.
        Assert.Equal(new[] { third, first }, manager.PlayerArchives[ArchiveType.Quick]);
        Assert.Equal((0, 1), (third.Index, first.Index));
        Assert.Equal((0, 1), (ReadBack(third).Index, ReadBack(first).Index));
        // The failed archive gets back its empty name and zero time, as if it had not been saved.
        Assert.Equal((string.Empty, 0L), (failing.ArchiveName, failing.SaveTime));
        Assert.Equal(new[] { "#Quick_0_2025-03-02-14-00.archive", "#Quick_0_2025-03-02-14-00_2.archive" }, ArchiveFiles());
        // The third put its new file in place as soon as it was on disk, then moved the first up.
        Assert.Equal(
            new[] { "move-new #Quick_0_2025-03-02-14-00_2.archive", "move-new #Quick_0_2025-03-02-14-00.archive" },
            files.Operations.Where(op => op.StartsWith("move-new", StringComparison.Ordinal)).TakeLast(2));
    }

    [Fact]
    public void LettingTheStoreGoWaitsForTheRotationBeingWrittenAndDropsTheOneWaitingForItsTurn()
    {
        var (written, dropped) = (Build(ArchiveType.Quick), Build(ArchiveType.Quick));
        // The first rotation's file is held until the frame thread waits for it.
        var frame = Thread.CurrentThread;
        // WaitSleepJoin is the state of a blocked thread, so the worker's write continues when the
        // frame thread starts waiting. Without the hold the write could be over before the manager
        // is disposed.
        files.HoldWritesUntil = _ => (frame.ThreadState & ThreadState.WaitSleepJoin) != 0;
        var first = manager.QuickSaveArchive(written);
        var second = manager.QuickSaveArchive(dropped);
        // Makes sure the first rotation has reached its write and is not still queued, since a
        // queued one would be dropped.
        Assert.True(SpinWait.SpinUntil(() => files.Holding, TimeSpan.FromSeconds(30)));

        manager.Dispose();

        // Completion is checked before the engine runs, so it must have been reached inside
        // Dispose, without the help of another frame.
        Assert.True(first.IsCompletedSuccessfully && engine.Run(first));
        Assert.False(engine.Run(second));
        Assert.Equal(new[] { written.ArchiveName }, ArchiveFiles());
        Assert.Equal(new[] { written }, manager.PlayerArchives[ArchiveType.Quick]);
        // The dropped rotation reports false and leaves its archive unnamed.
        Assert.Equal(string.Empty, dropped.ArchiveName);
    }

    [Fact]
    public void AnArchiveDeletedWhileARotationIsWrittenStaysDeleted()
    {
        var older = Save(ArchiveType.Quick);
        minute++;
        var kept = Save(ArchiveType.Quick);
        var frame = Thread.CurrentThread;
        // Holds the rotation's writes until the frame thread blocks, so that the deletion meets a
        // rotation in progress.
        files.HoldWritesUntil = _ => (frame.ThreadState & ThreadState.WaitSleepJoin) != 0;
        var saving = manager.QuickSaveArchive(Build(ArchiveType.Quick));
        Assert.True(SpinWait.SpinUntil(() => files.Holding, TimeSpan.FromSeconds(30)));

        // The rotation writes the older archive again; the deletion comes after it, not under it.
        Assert.True(manager.DeletePlayerArchive(older));

        Assert.True(engine.Run(saving));
        Assert.False(File.Exists(PathOf(older)));
        Assert.DoesNotContain(older, manager.PlayerArchives[ArchiveType.Quick]);
        // The new save is at 0 and this one at 1; the deleted archive had been the third, and two
        // files remain.
        Assert.Equal(1, ReadBack(kept).Index);
        Assert.Equal(2, ArchiveFiles().Length);
    }

    [Fact]
    public void TheNewArchiveIsInPlaceWhileTheOlderOnesAreStillBeingWrittenAgain()
    {
        var older = Save(ArchiveType.Quick);
        minute++;
        var incoming = Build(ArchiveType.Quick);
        // The name is predictable: index 0 at minute 1, which no earlier save has used.
        var newPath = Path.Combine(engine.DataPath, "#Quick_0_2025-03-02-14-01.archive");
        // The older archive's new content waits for the new file: a batch that put nothing in place before every
        // file was written would never get there.
        files.HoldWritesUntil = path => !path.Contains(older.ArchiveName, StringComparison.Ordinal) || File.Exists(newPath);

        // If the new file never appeared, the held write would time out after thirty seconds and
        // the rotation would return false.
        Assert.True(Rotate(ArchiveType.Quick, incoming));

        Assert.Equal(newPath, PathOf(incoming));
        Assert.Equal((0, 1), (ReadBack(incoming).Index, ReadBack(older).Index));
        Assert.Equal(2, ArchiveFiles().Length);
    }

    [Fact]
    public void QuickSavesWrittenBeforeTheWorkerAreReadInTheirOrderAndMovedUpByTheNextOne()
    {
        // Six quick saves as the game wrote them before the rotation moved to a worker.
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Archives", "RotatedQuickSaves");
        foreach (var fixture in Directory.GetFiles(fixtures))
        {
            File.Copy(fixture, Path.Combine(engine.DataPath, Path.GetFileName(fixture)));
        }
        // The copies are numbered 2 to 7 and the highest is the newest, so the list runs from _7
        // down to _2.
        var newestFirst = Enumerable.Range(2, 6).Reverse().Select(copy => $"#Quick_0_2026-12-27-09-47_{copy}.archive").ToList();
        var before = FolderContent();

        var read = manager.GetPlayerArchives()[ArchiveType.Quick].ToList();

        Assert.Equal(newestFirst, read.OrderBy(archive => archive.Index).Select(archive => archive.ArchiveName));
        // Reading well-formed archives must not touch the folder.
        Assert.Equal(before, FolderContent());
        Assert.All(read, archive => Assert.NotNull(ArchiveScreenshot.Decode(archive.Screenshot!, StageManager.ScreenshotWidth, StageManager.ScreenshotHeight)));
        // Index and time are copied out now, because the next rotation changes the archive objects
        // themselves.
        var stamps = read.ToDictionary(archive => archive.ArchiveName, archive => (archive.Index, archive.SaveTime));

        var incoming = Build(ArchiveType.Quick);
        Assert.True(Rotate(ArchiveType.Quick, incoming));

        // The oldest gone, the new file beside the others, which keep their names and times and hold the next index.
        var order = newestFirst.Take(5).Prepend(incoming.ArchiveName).ToList();
        // Five of the six fixtures remain beside the new file, which makes six again; the oldest,
        // _2, is gone.
        Assert.Equal(order.Order(StringComparer.Ordinal), ArchiveFiles());
        var quick = manager.PlayerArchives[ArchiveType.Quick];
        Assert.Equal(order, quick.Select(archive => archive.ArchiveName));
        Assert.Equal(Enumerable.Range(0, 6), quick.Select(archive => archive.Index));
        // Each older archive's file must hold its former index plus one and its original save
        // time.
        Assert.All(quick.Skip(1), archive => Assert.Equal((stamps[archive.ArchiveName].Index + 1, stamps[archive.ArchiveName].SaveTime), (ReadBack(archive).Index, ReadBack(archive).SaveTime)));
        // The next start reads the same order from the files alone, and writes nothing.
        var after = FolderContent();
        // A fresh manager knows nothing but the files, so the order it finds is the order that was
        // stored.
        var next = new PlayerSettingsManager(new DataFolderFiles()).GetPlayerArchives()[ArchiveType.Quick];
        Assert.Equal(order, next.OrderBy(archive => archive.Index).Select(archive => archive.ArchiveName));
        Assert.Equal(after, FolderContent());
    }

    /// <summary>
    /// With six archives present, a rotation writes six files (the new one and five moved up),
    /// moves six into place and deletes the oldest. The numbers pick an early, a middle or the last
    /// call, so the undoing is tested with little and with much already done.
    /// </summary>
    public static TheoryData<string, int> Faults => new()
    {
        { "write", 1 },
        { "write", 4 },
        { "write", 6 },
        { "move-new", 1 },
        { "move-new", 5 },
        { "move-new", 6 },
        { "delete", 1 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedRotationLeavesTheTableAndTheFilesAsTheyWere(string operation, int failAt)
    {
        // The minute advances with each save, so the six names differ, and it ends at 6, which
        // gives the incoming archive an unused name.
        for (var i = 0; i < 6; i++, minute++)
        {
            Save(ArchiveType.Quick);
        }
        // The fields are stored beside the reference because a rotation alters the objects;
        // comparing references alone would miss an index left behind.
        var before = manager.PlayerArchives[ArchiveType.Quick].Select(archive => (archive, archive.Index, archive.ArchiveName, archive.SaveTime)).ToList();
        var folder = FolderContent();
        var incoming = Build(ArchiveType.Quick);
        // Set after the six saves, so the count begins with the rotation under test.
        files.Fail(operation, failAt);

        Assert.False(engine.Run(manager.QuickSaveArchive(incoming)));

        Assert.Equal(before, manager.PlayerArchives[ArchiveType.Quick].Select(archive => (archive, archive.Index, archive.ArchiveName, archive.SaveTime)));
        // Names and contents of the whole folder, so a stray temporary or set-aside file counts as
        // a failure too.
        Assert.Equal(folder, FolderContent());
        Assert.Equal((string.Empty, 0L), (incoming.ArchiveName, incoming.SaveTime));
        // The failure reaches the caller as false and the log as an exception; it is not thrown.
        Assert.Contains(log, line => line.Level == LogLevel.Exception && line.Text.Contains("injected"));
    }

    [Theory]
    [InlineData(ArchiveType.Quick, "Quick saved")]
    [InlineData(ArchiveType.Auto, "Auto saved")]
    public void ARotationIsConfirmedByAToastAndAFailedOneIsNot(ArchiveType type, string message)
    {
        // The expected messages are English, so the language is set before a toast is asked for.
        GameLifetimeScope.Instance!.GameSettings!.LanguageEnum = LanguageEnum.En;
        var ui = GameLifetimeScope.Instance.Container.Resolve<UIManager>();
        files.Fail("write", 1);
        Assert.False(Rotate(type, Build(type)));
        // Gives a wrongly requested toast time to appear before its absence is checked.
        engine.Step(5);
        Assert.Null(ui.GetShowingView<PopupTipsView>());

        Assert.True(Rotate(type, Build(type)));
        // The second rotation's toast opens a view, which needs further frames before it shows.
        engine.Settle();
        engine.Step(5);

        Assert.Equal(message, ui.GetShowingView<PopupTipsView>()?.Message);
    }

    [Fact]
    public void AFailedSingleSaveKeepsTheArchiveItsNameAndItsFile()
    {
        var archive = PlayerSettingsManager.BuildPlayerArchive(Position, ArchiveType.Manual, null);
        files.Fail("write", 1);
        Assert.False(manager.SavePlayerArchive(archive, autoSetTime: true));
        Assert.Equal((string.Empty, 0L), (archive.ArchiveName, archive.SaveTime));
        Assert.Empty(manager.PlayerArchives[ArchiveType.Manual]);

        // A renaming save whose write fails keeps the file under its old name.
        var misnamed = Path.Combine(engine.DataPath, "save1.archive");
        File.WriteAllText(misnamed, "{}");
        // A name without a hash is replaced on saving, so this save has to write a new file and
        // then remove the old one.
        archive.ArchiveName = "save1.archive";
        // The fault hits the step that puts the new file in place, when the old one must still be
        // there.
        files.Fail("move-new", 1);
        Assert.False(manager.SavePlayerArchive(archive, autoSetTime: true));
        Assert.Equal("{}", File.ReadAllText(misnamed));
        Assert.Equal(new[] { "save1.archive" }, ArchiveFiles());

        // The fault works once, so the same call now succeeds, and the file with the old name is
        // gone.
        Assert.True(manager.SavePlayerArchive(archive, autoSetTime: true));
        Assert.Equal(new[] { "#Manual_0_2025-03-02-14-00.archive" }, ArchiveFiles());
    }

    [Fact]
    public void ALastExitSaveWritesTheNewFileBeforeDeletingTheOlderOne()
    {
        Assert.True(manager.LastExitSaveArchive(Position));
        var older = Assert.Single(manager.PlayerArchives[ArchiveType.LastExit]);
        // Forgets the first save's operations, so the positions found below belong to the second.
        files.Operations.Clear();

        Assert.True(manager.LastExitSaveArchive(Position with { Step = 9 }));

        var newer = Assert.Single(manager.PlayerArchives[ArchiveType.LastExit]);
        Assert.Equal((9, null), (newer.Step, newer.Screenshot));
        Assert.Equal(new[] { newer.ArchiveName }, ArchiveFiles());
        var written = files.Operations.FindIndex(op => op == "move-new " + newer.ArchiveName);
        var deleted = files.Operations.FindIndex(op => op == "delete " + older.ArchiveName);
        // FindIndex gives -1 for a missing entry, so the range also proves that both operations
        // happened: with the deletion missing, the upper bound would be -2.
        Assert.InRange(written, 0, deleted - 1);
        Assert.False(manager.LastExitSaveArchive(null));
    }

    /// <summary>
    /// A failed write leaves the older archive in the table. A failed deletion comes after the new
    /// file is written, so the new archive takes over in the table, yet the save still reports
    /// false.
    /// </summary>
    [Theory]
    [InlineData("write", false)]
    [InlineData("delete", true)]
    public void AFailedLastExitSaveKeepsTheOlderArchiveUnlessTheNewOneIsWritten(string operation, bool newWritten)
    {
        manager.LastExitSaveArchive(Position);
        var older = manager.PlayerArchives[ArchiveType.LastExit][0];
        files.Fail(operation, 1);

        Assert.False(manager.LastExitSaveArchive(Position with { Step = 9 }));

        var only = Assert.Single(manager.PlayerArchives[ArchiveType.LastExit]);
        Assert.Equal(newWritten ? 9 : 1, only.Step);
        // The older file survives in both cases: either it was not yet due for deletion or the
        // deletion failed.
        Assert.True(File.Exists(PathOf(older)));
        Assert.Equal(newWritten, File.Exists(PathOf(only)) && only != older);
    }

    [Fact]
    public void ABuiltArchiveHoldsItsOwnCopiesOfThePosition()
    {
        var choices = new List<int> { 0, 2 };
        var conditions = new Dictionary<string, int> { ["trust"] = 1 };
        var archive = PlayerSettingsManager.BuildPlayerArchive(new PlayerArchivePosition("stage", 5, 3, 2, choices, conditions), ArchiveType.Quick, "png");

        // Changes and additions made to the sources must not reach the archive, whose contents are
        // compared with the values at building time.
        choices.Add(1);
        conditions["trust"] = 7;
        conditions["fear"] = 1;

        Assert.Equal(new[] { 0, 2 }, archive.BranchOptionIndex);
        Assert.Equal(new Dictionary<string, int> { ["trust"] = 1 }, archive.BranchConditions);
        Assert.Equal((ArchiveType.Quick, 0, "stage", 5, 3, 2, "png"), (archive.ArchiveType, archive.Index, archive.StageId, archive.Step, archive.LogicStep, archive.ProgramStep, archive.Screenshot));
        // Missing choices stay null, whereas missing conditions become an empty dictionary.
        var empty = PlayerSettingsManager.BuildPlayerArchive(new PlayerArchivePosition(null, 0, 0, 0, null, null), ArchiveType.Auto, null);
        Assert.Null(empty.BranchOptionIndex);
        Assert.Empty(empty.BranchConditions);
    }

    /// <summary>
    /// The screenshot is just a text to the store, so it need not be a real picture here.
    /// </summary>
    private static PlayerArchive Build(ArchiveType type) => PlayerSettingsManager.BuildPlayerArchive(Position, type, "png");

    /// <summary>
    /// Runs the engine until the rotation has finished, and returns whether it succeeded.
    /// </summary>
    private bool Rotate(ArchiveType type, PlayerArchive archive) =>
        engine.Run(type == ArchiveType.Quick ? manager.QuickSaveArchive(archive) : manager.AutoSaveArchive(archive));

    private PlayerArchive Save(ArchiveType type)
    {
        var archive = Build(type);
        Assert.True(Rotate(type, archive));
        return archive;
    }

    /// <summary>
    /// Uses the name the archive has now. An unsaved one has an empty name, for which this gives
    /// the folder itself.
    /// </summary>
    private string PathOf(PlayerArchive archive) => Path.Combine(engine.DataPath, archive.ArchiveName);

    /// <summary>
    /// Goes to the disk and past the table, to compare what was written with what is held in
    /// memory.
    /// </summary>
    private PlayerArchive ReadBack(PlayerArchive archive) =>
        System.Text.Json.JsonSerializer.Deserialize<PlayerArchive>(File.ReadAllText(PathOf(archive)))!;

    /// <summary>
    /// Sorted by ordinal value because the folder's own listing order is not fixed; files with
    /// another extension are left out.
    /// </summary>
    private string[] ArchiveFiles() =>
        Directory.GetFiles(engine.DataPath, "*.archive").Select(path => Path.GetFileName(path)).Order(StringComparer.Ordinal).ToArray();

    // Every file of the folder with its content, strays (".tmp", ".old") included.
    private List<(string, string)> FolderContent() =>
        Directory.GetFiles(engine.DataPath).Order(StringComparer.Ordinal).Select(path => (Path.GetFileName(path), File.ReadAllText(path))).ToList();

    /// <summary>The real file operations, recorded, with one chosen call made to fail.</summary>
    private sealed class FaultyFiles : DataFolderFiles
    {
        /// <summary>
        /// Null when no fault is set.
        /// </summary>
        private string? failing;
        /// <summary>
        /// How many matching calls are still to come, the failing one included.
        /// </summary>
        private int remaining;
        /// <summary>
        /// Written by the worker and read by the frame thread, hence the volatile access. It is not
        /// reset, so it tells that a write has been held at some time, not that one is held now.
        /// </summary>
        private bool holding;

        public List<string> Operations { get; } = new();

        /// <summary>
        /// Counts from this call on: ("write", 2) lets one write pass and fails the next. Earlier
        /// operations do not count.
        /// </summary>
        public void Fail(string operation, int call) => (failing, remaining) = (operation, call);

        /// <summary>A condition each write waits for before it begins, given the path written.</summary>
        public Func<string, bool>? HoldWritesUntil { get; set; }

        /// <summary>Whether a write has begun to wait for the condition.</summary>
        public bool Holding => Volatile.Read(ref holding);

        public override void WriteFile(string path, byte[] bytes)
        {
            if (HoldWritesUntil is { } hold)
            {
                Volatile.Write(ref holding, true);
                // The limit turns a condition that never comes true into a failed write instead of
                // a test that hangs.
                if (!SpinWait.SpinUntil(() => hold(path), TimeSpan.FromSeconds(30)))
                {
                    throw new TimeoutException("The held write was never let go.");
                }
            }
            // Recorded before the real write, so an injected failure leaves nothing on disk for
            // this call.
            Record("write", path);
            base.WriteFile(path, bytes);
        }

        public override void MoveFile(string source, string destination, bool overwrite)
        {
            // The kind of move is read from the endings: a ".tmp" source is a finished file going
            // into place, a ".old" destination an existing one being set aside. The source is
            // tested first, and the name recorded is the destination's.
            Record(source.EndsWith(".tmp") ? "move-new" : destination.EndsWith(".old") ? "move-aside" : "move", destination);
            base.MoveFile(source, destination, overwrite);
        }

        public override void DeleteFile(string path)
        {
            Record("delete", path);
            base.DeleteFile(path);
        }

        // A batch writes and deletes its files side by side.
        private void Record(string operation, string path)
        {
            // One lock covers the list and the countdown, so calls from several threads cannot
            // both take the same count.
            lock (Operations)
            {
                // Added before the failure is thrown, so the list includes the call that failed.
                Operations.Add(operation + " " + Path.GetFileName(path));
                // The countdown moves for the chosen operation alone. With 2 remaining, the first
                // match brings it to 1 and the second to 0, which throws.
                if (operation == failing && --remaining == 0)
                {
                    // Cleared so that the clean-up and later saves run without a fault.
                    failing = null;
                    throw new IOException("injected " + operation + " failure");
                }
            }
        }
    }
}
