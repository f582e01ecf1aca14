using System.Runtime;
using BrisalNovel;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using Norvane.Bench;
using Norvane.Engine;
using Norvane.Engine.Application;
using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.Utilities;

// Times the save budgets on the headless engine: restoring an archive 5000 programs deep by fast-forward, and
// writing a quick-save archive with its 384 x 216 screenshot. Each is run several times; the first run (cold) and
// the median of the warm runs are printed. The restores come first, so that the first of them meets the story player
// as a player's first load of a session does: none of its code run yet, every action new.
const int Depth = 5000;
const int Runs = 15;

var dataPath = Path.Combine(Path.GetTempPath(), "norvane-bench", Guid.NewGuid().ToString("N"));
EngineHost.Boot(new HeadlessBackend(), new AppInfo("Norvane", "0.1.0", dataPath, Path.Combine(AppContext.BaseDirectory, "StreamingAssets")));
try
{
    var scope = FirstScene.Load();
    Frames.Run(scope.StartupTask);
    var container = scope.Container.CreateScope(builder =>
    {
        builder.Register<StageManager>(Lifetime.Singleton).AsSelf();
        builder.RegisterInstance<IDialogueViewSource>(new TextBoxView());
        builder.RegisterInstance<ILanguageText>(new NumberedTexts(Depth + 20));
    });
    var manager = container.Resolve<StageManager>();
    var archives = scope.Container.Resolve<PlayerSettingsManager>();

    // One screenplay for every stage, as the assets of a story's bundle stay while it is loaded: the first restore
    // meets its actions new, as a player's first load does; the later ones meet them entered before.
    var screenplay = new Screenplays
    {
        Name = "bench",
        Guid = "bench",
        Actions = Enumerable.Range(1, Depth + 20)
            .Select(i => (ActionBase)new DialogueAction { Guid = $"line-{i}", LanguageId = i, ReferenceCharacter = false })
            .ToList(),
    };

    Stage NewStage()
    {
        if (manager.CurrentStage is { } old)
        {
            EngineObject.Destroy(old.GameObject);
            Frames.Step();
        }
        var stage = new GameObject("BenchStage").AddComponent<Stage>();
        stage.Id = "bench";
        stage.StartScreenplays = screenplay;
        manager.Perform(stage, Stage.PlayModes.Normal);
        return stage;
    }

    // The first part of the line that ends the 5000th program, as reading there by skip leaves it: two steps a line.
    var saved = PlayerSettingsManager.BuildPlayerArchive(
        new PlayerArchivePosition("bench", (2 * Depth) - 1, Depth, 0, new List<int>(), new Dictionary<string, int>()), ArchiveType.Quick, null);
    saved.Version = archives.ArchiveVersion;
    saved.Subversion = archives.ArchiveSubVersion;
    Stage? deep = null;
    // What the first restore left the JIT to compile (the code that no precompiled image holds), and the
    // collections it met.
    var compiledBefore = JitInfo.GetCompiledMethodCount();
    var compilingBefore = JitInfo.GetCompilationTime();
    var collectionsBefore = GC.CollectionCount(0);
    var pausedBefore = GC.GetTotalPauseDuration();
    (long Methods, TimeSpan Time, int Collections, TimeSpan Paused)? firstCompiles = null;
    var restores = Frames.Time(Runs, () =>
    {
        deep = NewStage();
        Frames.Run(deep.LoadArchive(saved));
        firstCompiles ??= (JitInfo.GetCompiledMethodCount() - compiledBefore, JitInfo.GetCompilationTime() - compilingBefore,
            GC.CollectionCount(0) - collectionsBefore, GC.GetTotalPauseDuration() - pausedBefore);
        if (deep.StageContext.LogicStep != saved.LogicStep || deep.StageContext.Step != saved.Step)
        {
            throw new InvalidOperationException(
                $"The restore ended at logic step {deep.StageContext.LogicStep}, step {deep.StageContext.Step}, not {saved.LogicStep}, {saved.Step}.");
        }
    });
    Console.WriteLine($"position: logic step {deep!.StageContext.LogicStep}, step {deep.StageContext.Step}");
    // Until the file is written: the frame takes the position and the picture, a worker encodes and writes.
    var saves = Frames.Time(Runs, () =>
    {
        var saving = manager.QuickSave();
        archives.WaitForRotations();
        if (!saving.IsCompletedSuccessfully || !saving.Result)
        {
            throw new InvalidOperationException("The quick save failed.");
        }
    });
    // Where the archive time goes: the capture, its scaling and encoding, and the rotation of the files.
    var camera = scope.MainCamera!;
    const int Width = StageManager.ScreenshotWidth;
    const int Height = StageManager.ScreenshotHeight;
    var capture = Frames.Time(Runs, () => EngineObject.Destroy(EngineExtensions.CameraToTexture2D(Width, Height, camera)));
    var frame = EngineExtensions.CameraToTexture2D(Width, Height, camera);
    var encode = Frames.Time(Runs, () => ImageCodec.ToBase64(frame));
    EngineObject.Destroy(frame);
    var position = new PlayerArchivePosition(deep.StageContext.StageId, deep.StageContext.Step, deep.StageContext.LogicStep,
        deep.StageContext.ProgramStep, deep.StageContext.BranchOptionIndex, deep.StageContext.BranchConditions);
    var screenshot = archives.PlayerArchives[ArchiveType.Quick][0].Screenshot;
    var rotate = Frames.Time(Runs, () =>
    {
        archives.QuickSaveArchive(PlayerSettingsManager.BuildPlayerArchive(position, ArchiveType.Quick, screenshot));
        archives.WaitForRotations();
    });
    var archive = archives.PlayerArchives[ArchiveType.Quick].OrderBy(a => a.Index).First();
    Console.WriteLine($"archive: {archive.ArchiveName}, screenshot {archive.Screenshot?.Length ?? 0} Base64 characters");

    // A shown line with nothing happening: after a settle, the frames that follow should allocate nothing.
    var still = NewStage();
    Frames.Run(still.MoveToNextCore(Stage.MoveNextType.PlayerSkip));
    var (mainThread, allThreads) = Frames.AllocatedPerFrame(settle: 600, frames: 600);

    Console.WriteLine($"restore {Depth} programs deep: {Frames.Report(restores)}");
    var (methods, compiling, collections, paused) = firstCompiles!.Value;
    Console.WriteLine(
        $"  the first compiled {methods} methods in {compiling.TotalMilliseconds:F1} ms and met {collections} collections, paused {paused.TotalMilliseconds:F1} ms");
    Console.WriteLine($"write archive with screenshot: {Frames.Report(saves)}");
    Console.WriteLine($"  capture at {Width} x {Height}: {Frames.Report(capture)}");
    Console.WriteLine($"  encode the {Width} x {Height} PNG as Base64: {Frames.Report(encode)}");
    Console.WriteLine($"  rotate and write the quick-save files: {Frames.Report(rotate)}");
    Console.WriteLine($"steady frame of a shown line: {mainThread:F1} bytes allocated per frame by the frame ({allThreads:F1} on all threads)");
    // For bench/run: one figure a line.
    Console.WriteLine($"result: restore_deep_first_ms {restores[0]:F2}");
    Console.WriteLine($"result: restore_deep_ms {Frames.Median(restores):F2}");
    Console.WriteLine($"result: archive_write_ms {Frames.Median(saves):F2}");
    Console.WriteLine($"result: frame_alloc_bytes {mainThread:F1}");
}
finally
{
    EngineHost.Shutdown();
    if (Directory.Exists(dataPath))
    {
        Directory.Delete(dataPath, true);
    }
}
