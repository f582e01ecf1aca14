using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Story;

public sealed class StageManagerSaveTests : IDisposable
{
    private readonly StoryFixture story = new();
    private readonly PlayerSettingsManager archives;
    private readonly GameplayControlsManager controls;

    public StageManagerSaveTests()
    {
        archives = story.Scope.Container.Resolve<PlayerSettingsManager>();
        controls = story.Scope.Container.Resolve<GameplayControlsManager>();
    }

    public void Dispose() => story.Dispose();

    private List<PlayerArchive> Quick => archives.PlayerArchives[ArchiveType.Quick].OrderBy(a => a.Index).ToList();

    private List<PlayerArchive> LastExit => archives.PlayerArchives[ArchiveType.LastExit].ToList();

    private static string FileOf(PlayerArchive archive) => PathSettings.ArchivePath + archive.ArchiveName;

    private void LoadLines(int count)
    {
        var actions = Enumerable.Range(0, count).Select(i => (BrisalNovel.Actions.ActionBase)story.Line($"L{i}", $"l{i}")).ToList();
        actions.Add(StoryFixture.Blank());
        story.Load(StoryFixture.Play("S", actions.ToArray()));
    }

    // A stage on the root scope's own manager, the one the quit and pause steps reach; probes need no dialogue view.
    private (StageManager Manager, Stage Stage) LoadOnRoot(Stage.PlayModes playMode, int clicks)
    {
        var manager = story.Scope.Container.Resolve<StageManager>();
        var stage = new GameObject("Stage").AddComponent<Stage>();
        stage.Id = "root-stage";
        stage.StartScreenplays = StoryFixture.Play("R", story.Probe("p0", isBreak: true), story.Probe("p1", isBreak: true), story.Probe("p2", isBreak: true));
        manager.Perform(stage, playMode);
        for (var i = 0; i < clicks; i++)
        {
            manager.MoveToNext();
            story.Engine.Step();
        }
        return (manager, stage);
    }

    [Fact]
    public void QuickSavesRotateThroughSixWithAScreenshotOfThePosition()
    {
        Assert.False(story.Engine.Run(story.Manager.QuickSave()));
        LoadLines(8);
        for (var i = 0; i < 7; i++)
        {
            story.Click();
            Assert.True(story.Engine.Run(story.Manager.QuickSave()));
        }

        var quick = Quick;
        Assert.Equal(Enumerable.Range(0, 6), quick.Select(a => a.Index));
        Assert.Equal(new[] { 7, 6, 5, 4, 3, 2 }, quick.Select(a => a.LogicStep));
        Assert.All(quick, a => Assert.True(File.Exists(FileOf(a))));
        Assert.Equal(6, Directory.GetFiles(PathSettings.ArchivePath, "#Quick*").Length);
        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(Convert.FromBase64String(quick[0].Screenshot!)));
        Assert.Equal((StageManager.ScreenshotWidth, StageManager.ScreenshotHeight), (picture.Width, picture.Height));
        // The archive holds its own copy of the live position.
        story.Stage.StageContext.BranchOptionIndex.Add(3);
        Assert.Empty(quick[0].BranchOptionIndex!);
    }

    [Fact]
    public void AQuickSaveReachesTheTableOnceItsFileIsWrittenAndAQuitWaitsForIt()
    {
        LoadLines(3);
        story.Click();

        var saving = story.Manager.QuickSave();
        Assert.Empty(Quick);
        EngineHost.Application.NotifyQuitting();

        Assert.True(saving.IsCompletedSuccessfully && story.Engine.Run(saving));
        var archive = Assert.Single(Quick);
        Assert.True(File.Exists(FileOf(archive)));
        Assert.NotNull(archive.Screenshot);
    }

    [Fact]
    public void TheQuickSaveKeysSaveThroughTheManager()
    {
        story.Manager.Initialize();
        LoadLines(3);
        controls.EnableAndDisableOthers(controls.GameplayControls.Gameplay);
        story.Click();

        // Ctrl held, then S: the help's Ctrl + S. S held, then Ctrl, saves nothing.
        var input = story.Engine.Backend.Input;
        input.Press(Key.S);
        story.Engine.Step();
        input.Press(Key.RightCtrl);
        story.Engine.Step(2);
        Assert.Empty(Quick);
        input.ReleaseAll();
        story.Engine.Step();
        input.Press(Key.RightCtrl);
        story.Engine.Step();
        input.Press(Key.S);
        story.Engine.Step(2);
        story.Engine.Settle();

        Assert.Equal(new[] { 1 }, Quick.Select(a => a.LogicStep));
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    [InlineData("resume")]
    public void QuitAndPauseWriteTheLastExitArchiveInNormalPlayOnly(string notification)
    {
        var (_, stage) = LoadOnRoot(Stage.PlayModes.Normal, clicks: 2);
        Action notify = notification switch
        {
            "quit" => EngineHost.Application.NotifyQuitting,
            "pause" => () => EngineHost.Application.NotifyPause(true),
            _ => () => EngineHost.Application.NotifyPause(false),
        };

        notify();
        notify();

        var lastExit = Assert.Single(LastExit);
        Assert.Equal(("root-stage", 2, 2, (string?)null), (lastExit.StageId, lastExit.Step, lastExit.LogicStep, lastExit.Screenshot));
        Assert.Single(Directory.GetFiles(PathSettings.ArchivePath, "#LastExit*"));
        if (notification == "quit")
        {
            Assert.All(controls.GameplayControls.Asset.ActionMaps, m => Assert.False(m.Enabled));
        }

        stage.PlayMode = Stage.PlayModes.Gallery;
        File.Delete(FileOf(lastExit));
        notify();
        Assert.Empty(Directory.GetFiles(PathSettings.ArchivePath, "#LastExit*"));
    }

    [Fact]
    public void LeavingTheStoryWritesOrDeletesTheLastExitArchiveAndUnloadsTheStage()
    {
        var (manager, stage) = LoadOnRoot(Stage.PlayModes.Normal, clicks: 1);
        var ends = 0;
        var unloads = 0;
        manager.OnPerformEnd += () => ends++;
        story.Scope.Container.Resolve<EventManager>().Bind(EventEnum.Unload_Stage, _ => unloads++);
        controls.EnableAndDisableOthers(controls.GameplayControls.Gameplay);

        story.Engine.Run(manager.FinishPerforming(end: false));
        story.Engine.Run(manager.FinishPerforming(end: false));

        Assert.Equal((1, 1), (ends, unloads));
        Assert.False(EngineObject.Alive(stage));
        Assert.Null(manager.CurrentStage);
        Assert.False(controls.GameplayControls.Gameplay.Enabled);
        // The title menu shown again takes the navigation.
        Assert.Same(controls.GameplayControls.UI.Get(), Assert.Single(controls.InputActionMapsStack));
        Assert.NotNull(story.Scope.Container.Resolve<Norvane.Scripts.UI.UIManager>().GetShowingView<Norvane.Scripts.UI.UIView.MainView2>());
        Assert.Equal(1, Assert.Single(LastExit).LogicStep);

        LoadOnRoot(Stage.PlayModes.Gallery, clicks: 1);
        story.Engine.Run(manager.FinishPerforming(end: true));
        Assert.Empty(LastExit);
        Assert.Empty(Directory.GetFiles(PathSettings.ArchivePath, "#LastExit*"));
    }

    [Fact]
    public void AnUnknownStageIdUnloadsTheOldStageLogsReturnsToTheTitleAndFiresNoStageLoaded()
    {
        var (manager, stage) = LoadOnRoot(Stage.PlayModes.Normal, clicks: 1);
        var ui = story.Scope.Container.Resolve<Norvane.Scripts.UI.UIManager>();
        // The story's own page has replaced the title, as when a load is started from inside a story.
        story.Engine.Run(ui.ShowUIAsync<Norvane.Scripts.UI.UIView.DialogueView2>(UIViewInfoReference.DialogueView2.ToUIViewInfo()));
        story.Engine.Step(5);
        Assert.Null(ui.GetShowingView<Norvane.Scripts.UI.UIView.MainView2>());
        var loaded = 0;
        story.Scope.Container.Resolve<EventManager>().Bind(EventEnum.Stage_Loaded, _ => loaded++);

        story.Engine.Run(manager.LoadStage("no-such-stage"));

        Assert.NotNull(ui.GetShowingView<Norvane.Scripts.UI.UIView.MainView2>());
        Assert.Equal(0, loaded);
        Assert.False(EngineObject.Alive(stage));
        Assert.False(manager.IsPerforming);
        Assert.Contains(story.Errors, e => e.Contains("no-such-stage", StringComparison.Ordinal));
        // The player is told on the title, not only the log.
        story.Engine.Settle();
        story.Engine.Step(5);
        var language = story.Scope.Language!;
        Assert.Contains(ui.GetShowingView<Norvane.Scripts.UI.UIView.PopupTipsView>()?.Message, new[] { language.Chs[6700], language.En[6700] });
    }

    [Fact]
    public void AMissingTemplateLogsGivesTheBundleBackAndLeavesNoStage()
    {
        var (manager, stage) = LoadOnRoot(Stage.PlayModes.Normal, clicks: 1);
        var events = new List<string>();
        var bus = story.Scope.Container.Resolve<EventManager>();
        bus.Bind(EventEnum.Unload_Stage, _ => events.Add("unload"));
        bus.Bind(EventEnum.Stage_Loading, _ => events.Add("loading"));
        bus.Bind(EventEnum.Stage_Loaded, _ => events.Add("loaded"));
        var bundles = story.Scope.Container.Resolve<Norvane.Asset.AssetBundleManager>();

        story.Engine.Run(manager.LoadStage(new TemplateInfo { BundleName = "props", AssetName = "no_stage", Id = "x" }, Stage.PlayModes.Normal));

        Assert.Equal(new[] { "unload", "loading" }, events);
        Assert.False(EngineObject.Alive(stage));
        Assert.Null(manager.CurrentStage);
        Assert.Null(manager.CurrentStageInfo);
        Assert.Contains(story.Errors, e => e.Contains("no_stage", StringComparison.Ordinal));
        Assert.Equal(0u, bundles.GetAssetBundleObject("props").RefCount);
    }
}
