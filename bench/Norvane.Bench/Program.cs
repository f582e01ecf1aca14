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
// the median of the warm runs are printed.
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
        builder.RegisterInstance<ILanguageText>(new NumberedTexts());
    });
    var manager = container.Resolve<StageManager>();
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

    var deep = NewStage();
    while (deep.StageContext.LogicStep < Depth)
    {
        Frames.Run(deep.MoveToNextCore(Stage.MoveNextType.PlayerSkip));
    }
    Console.WriteLine($"position: logic step {deep.StageContext.LogicStep}, step {deep.StageContext.Step}");

    var archives = scope.Container.Resolve<PlayerSettingsManager>();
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

    var restores = Frames.Time(Runs, () =>
    {
        var stage = NewStage();
        Frames.Run(stage.LoadArchive(archive));
        if (stage.StageContext.LogicStep != archive.LogicStep)
        {
            throw new InvalidOperationException($"The restore ended at logic step {stage.StageContext.LogicStep}, not {archive.LogicStep}.");
        }
    });

    // A shown line with nothing happening: after a settle, the frames that follow should allocate nothing.
    var still = NewStage();
    Frames.Run(still.MoveToNextCore(Stage.MoveNextType.PlayerSkip));
    var (mainThread, allThreads) = Frames.AllocatedPerFrame(settle: 600, frames: 600);

    Console.WriteLine($"restore {Depth} programs deep: {Frames.Report(restores)}");
    Console.WriteLine($"write archive with screenshot: {Frames.Report(saves)}");
    Console.WriteLine($"  capture at {Width} x {Height}: {Frames.Report(capture)}");
    Console.WriteLine($"  encode the {Width} x {Height} PNG as Base64: {Frames.Report(encode)}");
    Console.WriteLine($"  rotate and write the quick-save files: {Frames.Report(rotate)}");
    Console.WriteLine($"steady frame of a shown line: {mainThread:F1} bytes allocated per frame by the frame ({allThreads:F1} on all threads)");
    // For bench/run: one figure a line.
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
