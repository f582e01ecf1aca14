/*
 * Drives the stage manager on a headless engine with recording fakes in place of the navigator,
 * the notice sink and the archive capture. The constructor puts the fakes into the fixture's child
 * scope; Load then plays a short screenplay, and the tests send device strokes or call the manager
 * directly. The checks compare what the fakes recorded with the state of the stage or the saved
 * archive. Input and manager work advance only when frames are stepped, so a stroke or a task is
 * followed by Step, Run or Until before anything is asserted.
 */
using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Story;

/// <summary>The story player with its screens, its picture and its notices all fakes: no view takes part.</summary>
public sealed class StoryScreensTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the fakes already exist when the
    /// registration callback reads them.
    /// </summary>
    private readonly FakeScreens screens = new();
    private readonly FakeNotices notices = new();
    private readonly FakeCapture capture = new();
    private readonly StoryFixture story;
    private readonly GameplayControlsManager controls;

    public StoryScreensTests()
    {
        story = new StoryFixture(builder =>
        {
            builder.RegisterInstance<IStoryNavigator>(screens);
            builder.RegisterInstance<INoticeSink>(notices);
            builder.RegisterInstance<IArchiveCapture>(capture);
        });
        // The fixture's constructor only resolves the manager, so initialization is done here,
        // before a stage is loaded.
        story.Manager.Initialize();
        controls = story.Scope.Container.Resolve<GameplayControlsManager>();
        // Skipping unread lines, so that the skip button is taken on a new story.
        Stage.GameSettings.PlayerSkipType = PlayerSkipType.UnseenText;
    }

    private ScriptedInput Device => story.Engine.Backend.Input;

    public void Dispose() => story.Dispose();

    private void Load(Stage.PlayModes mode = Stage.PlayModes.Normal)
    {
        story.Load(StoryFixture.Play("S", story.Line("L0", "l0"), story.Line("L1", "l1"), StoryFixture.Blank()));
        // The fixture's Load performs the stage in Normal mode, so the wanted mode can only be put
        // on afterwards. The control map enabled next has to match it, since the gallery has a map
        // of its own; the final click moves the story forward.
        story.Stage.PlayMode = mode;
        var maps = controls.GameplayControls;
        controls.EnableAndDisableOthers(mode == Stage.PlayModes.Gallery ? maps.GalleryGameplay : maps.Gameplay);
        story.Click();
    }

    private void Stroke(GamepadButton button)
    {
        Device.Stroke(button);
        story.Engine.Step(2);
    }

    [Theory]
    [InlineData(GamepadButton.West, "backlog")]
    [InlineData(GamepadButton.LeftStickPress, "auto")]
    [InlineData(GamepadButton.RightStickPress, "skip")]
    public void TheDialogueButtonsPressTheDialogueViewsControlsThroughTheScreens(GamepadButton button, string pressed)
    {
        Load();

        Stroke(button);

        // Comparing the whole list also proves that one stroke makes exactly one call.
        Assert.Equal(new[] { pressed }, screens.Calls);
        // The view's skip toggle starts the skip, not the stage manager.
        Assert.False(story.Stage.SkipState);
    }

    [Fact]
    public void SkipStartsOnTheStageItselfWhenNoDialogueViewHasASkipToggle()
    {
        // The fake still records the press but answers false, and that answer is what makes the
        // manager start the skip on the stage itself.
        screens.HasDialogueView = false;
        Load();

        Stroke(GamepadButton.RightStickPress);

        Assert.Equal(new[] { "skip" }, screens.Calls);
        Assert.True(story.Stage.SkipState);
    }

    [Fact]
    public void HidingTheInterfaceAndTheMenuKeyGoThroughTheScreensOnlyWhileAStagePerforms()
    {
        // No stage performs yet, so the menu request must leave the call list empty; the same
        // request after Load is recorded as "settings".
        story.Manager.ShowMenu();
        Assert.Empty(screens.Calls);

        Load();
        story.Manager.ShowMenu();
        story.Manager.HideUi(default);
        story.Engine.Step();

        Assert.Equal(new[] { "settings", "hide" }, screens.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingAGalleryReplayAsksFirstAndOnlyYesLeavesForTheTitle(bool yes)
    {
        Load(Stage.PlayModes.Gallery);

        Device.Stroke(Key.Escape);
        story.Engine.Step(2);
        Assert.Equal(new[] { "confirm 60" }, screens.Calls);
        if (yes)
        {
            // The fake keeps the callback without running it, so invoking it here plays the part
            // of the player's yes. The stage is awaited first and the title second, each by
            // stepping frames until it happens.
            screens.Confirmed!();
            story.Engine.Until(() => !story.Manager.IsPerforming);
            story.Engine.Until(() => screens.Calls.Contains("title"));
        }
        // In the no case these frames give a wrong exit time to show itself before the checks.
        story.Engine.Step(2);

        Assert.Equal(!yes, story.Manager.IsPerforming);
        Assert.Equal(yes ? new[] { "confirm 60", "title" } : new[] { "confirm 60" }, screens.Calls);
    }

    [Fact]
    public void AStageThatCannotStartGivesTheTitleBackAndIsToldByAToast()
    {
        // Run rethrows a failed task's exception, so this also requires LoadStage to end normally
        // for an unknown id.
        story.Engine.Run(story.Manager.LoadStage("no-such-stage"));

        Assert.Contains("title", screens.Calls);
        Assert.Equal(new[] { 6700 }, notices.Toasts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AQuickSaveKeepsThePictureOfTheCaptureOrNoneWithoutOne(bool picture)
    {
        capture.Picture = picture;
        Load();

        Assert.True(story.Engine.Run(story.Manager.QuickSave()));

        var archive = Assert.Single(story.Scope.Container.Resolve<PlayerSettingsManager>().PlayerArchives[ArchiveType.Quick]);
        // The capture is asked exactly once in both cases; only its answer differs, and a null
        // picture must still give a saved archive.
        Assert.Equal(new[] { (StageManager.ScreenshotWidth, StageManager.ScreenshotHeight) }, capture.Asked);
        Assert.Equal(picture, archive.Screenshot is not null);
        if (picture)
        {
            // The screenshot is stored as Base64 text of an encoded image, so it is decoded back
            // to check that its size is the one asked for.
            Assert.True(ImageCodec.TryDecode(Convert.FromBase64String(archive.Screenshot!), out var width, out var height, out _));
            Assert.Equal((StageManager.ScreenshotWidth, StageManager.ScreenshotHeight), (width, height));
        }
    }

    private sealed class FakeScreens : IStoryNavigator
    {
        public List<string> Calls { get; } = new();

        public bool HasDialogueView { get; set; } = true;

        public Action? Confirmed { get; private set; }

        public Task ShowTitleAsync() => Record("title");

        public Task ShowSettingsAsync() => Record("settings");

        public void Confirm(int textId, Action confirmed)
        {
            Calls.Add("confirm " + textId);
            Confirmed = confirmed;
        }

        public void HideViews() => Calls.Add("hide");

        public void RecoverViews() => Calls.Add("recover");

        public bool OpenBacklog() => Press("backlog");

        public bool ToggleAuto() => Press("auto");

        public bool TurnSkipOn() => Press("skip");

        /// <summary>
        /// Records the press even when it returns false, so a test can tell "asked but no view"
        /// from "never asked".
        /// </summary>
        private bool Press(string control)
        {
            Calls.Add(control);
            return HasDialogueView;
        }

        private Task Record(string call)
        {
            Calls.Add(call);
            return Task.CompletedTask;
        }
    }

    private sealed class FakeCapture : IArchiveCapture
    {
        public bool Picture { get; set; } = true;

        public List<(int Width, int Height)> Asked { get; } = new();

        public Texture2D? Capture(int width, int height)
        {
            Asked.Add((width, height));
            return Picture ? new Texture2D(width, height) : null;
        }
    }
}
