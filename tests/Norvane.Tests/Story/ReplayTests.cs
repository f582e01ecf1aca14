/*
 * Runs gallery and storyline replays through a StoryFixture and checks where they stop, in which
 * play mode, and how the player gets out of them. The constructor resolves the managers and starts
 * counting Stage_Loaded events; tests about leaving also count OnPerformEnd. Some tests load the
 * demo through a manager and continue from its flag line, others build a small story in code and
 * call the stage's own load methods. Loading and leaving advance with the fixture's engine, so a
 * test must run, step or settle it before asserting the outcome.
 */
using BrisalNovel.Actions.Bookkeeping;
using Norvane.Engine.Input;
using Norvane.Scripts.Config;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.UIView;
using Norvane.Tests.Menus;

namespace Norvane.Tests.Story;

/// <summary>Gallery and storyline replays: the demo of the shipped content replayed to its flags, and made-up stories for the ends.</summary>
public sealed class ReplayTests : IDisposable
{
    // The line of the demo's program that holds its gallery and storyline flags (both of id 1).
    private const string FlagLine = "Everything tonight will be remembered.";

    private readonly StoryFixture story = new();
    private readonly GameplayControlsManager controls;
    private readonly PlayerSettingsManager archives;
    /// <summary>
    /// Counts Stage_Loaded from construction on, while ends moves only in tests that subscribe it
    /// to OnPerformEnd. xUnit creates a new instance for each test case, so both start at zero.
    /// </summary>
    private int loaded;
    private int ends;

    public ReplayTests()
    {
        // English is selected before a story is loaded, because FlagLine and the closing line are
        // compared as English text.
        story.UseTexts(story.Scope.Language!.En);
        controls = story.Scope.Container.Resolve<GameplayControlsManager>();
        archives = story.Scope.Container.Resolve<PlayerSettingsManager>();
        story.Scope.Container.Resolve<EventManager>().Bind(EventEnum.Stage_Loaded, _ => loaded++);
    }

    public void Dispose() => story.Dispose();

    private UIManager UI => story.Scope.Container.Resolve<UIManager>();

    private static TemplateInfo Demo => "demo".ToStageTemplateInfo()!;

    // The demo's waiting branch (index 1) leads on into the harbour scene that holds the flags.
    private static List<int> WaitingBranch => new() { 1 };

    /// <summary>
    /// Trailing newlines are trimmed first, or the split would end in an empty piece: "a\nb\n"
    /// gives "b".
    /// </summary>
    private string LastLine() => story.View.Text.TrimEnd('\n').Split('\n')[^1];

    [Fact]
    public void AGalleryReplayHandsOverOnItsFlagInGalleryPlayAndItsEndFlagLeavesToTheTitle()
    {
        var archive = new GalleryArchive { Id = 1, Unlocked = true, StageId = "demo", BranchOptionIndex = WaitingBranch };
        var manager = story.Manager;
        manager.OnPerformEnd += () => ends++;

        // The target archive is asserted before the engine runs the returned replay, so
        // LoadGallery has to set it during the call itself.
        var replay = manager.LoadGallery(Demo, archive);
        Assert.Same(archive, manager.TargetGalleryArchive);
        story.Engine.Run(replay);

        var stage = manager.CurrentStage!;
        Assert.Equal(Stage.PlayModes.Gallery, stage.PlayMode);
        Assert.True(stage.CurrentTrack.CurrentProgram!.TryGetAction<GalleryFlagAction>(out var flag));
        Assert.Equal((GalleryFlagAction.GalleryFlagType.Begin, 1), (flag.FlagType, flag.GalleryId));
        Assert.Equal(FlagLine, LastLine());
        // WaitingBranch builds a new list on each use, so this compares contents with the path the
        // stage recorded, not one list with itself.
        Assert.Equal(WaitingBranch, stage.StageContext.BranchOptionIndex);
        Assert.Equal(1, loaded);
        Assert.True(controls.GameplayControls.GalleryGameplay.Enabled);
        Assert.Same(archive, manager.TargetGalleryArchive);

        // The number of clicks to the end flag is left open: the loop stops once the story is no
        // longer performing, and the limit of ten keeps a replay that fails to leave from looping
        // forever.
        for (var click = 0; click < 10 && manager.IsPerforming; click++)
        {
            story.Click();
            story.Engine.Step(90);
        }
        story.Engine.Until(() => ends > 0);

        Assert.Equal("- The End -", LastLine());
        Assert.Equal(1, ends);
        Assert.Null(manager.CurrentStage);
        Assert.Null(manager.TargetGalleryArchive);
        Assert.NotNull(UI.GetShowingView<MainView2>());
        // Leaving a replay must not create a last-exit save.
        Assert.Empty(archives.PlayerArchives[ArchiveType.LastExit]);
        Assert.Empty(story.Errors);
    }

    [Fact]
    public void AStorylineReplayHandsOverOnItsFlagInNormalPlay()
    {
        var archive = new StorylineArchive { Id = 1, Unlocked = true, StageId = "demo", BranchOptionIndex = WaitingBranch };

        story.Engine.Run(story.Manager.LoadStoryline(Demo, archive));

        var stage = story.Manager.CurrentStage!;
        Assert.Equal(Stage.PlayModes.Normal, stage.PlayMode);
        Assert.True(stage.CurrentTrack.CurrentProgram!.TryGetAction<StorylineFlagAction>(out var flag));
        Assert.Equal(1, flag.StorylineId);
        Assert.Equal(FlagLine, LastLine());
        Assert.Equal(1, loaded);
        Assert.True(controls.GameplayControls.Gameplay.Enabled);
        Assert.Null(story.Manager.TargetGalleryArchive);
        Assert.Empty(story.Errors);
    }

    // A choice whose second option holds both flags of id 8 in its first program; the saved list takes that option.
    [Theory]
    [InlineData(true, 8, "y", false)]
    [InlineData(false, 8, "y", false)]
    [InlineData(true, 9, "y-end", true)]
    [InlineData(false, 9, "y-end", true)]
    public void AReplayStopsOnItsFlagOrElseWhereTheTrackEnds(bool gallery, int id, string current, bool atEnd)
    {
        // With id 8 the replay stops in Y's first program, whose break action is the line y that
        // follows both flags. Id 9 matches no flag, so the replay runs through y2 to y-end, where
        // no next program is left.
        var x = StoryFixture.Play("X", story.Line("x", "x"), StoryFixture.Blank("x-end"));
        var y = StoryFixture.Play("Y",
            new GalleryFlagAction { Name = "gf", Guid = "gf", GalleryId = 8 }, new StorylineFlagAction { Name = "sf", Guid = "sf", StorylineId = 8 },
            story.Line("y", "y"), story.Line("y2", "y2"), StoryFixture.Blank("y-end"));
        var stage = story.Load(StoryFixture.Play("S", story.Line("l", "l"), StoryFixture.Choice("C", (0, x), (1, y))));
        // The mode is set by hand because these cases call the stage's load methods directly
        // instead of going through the manager.
        stage.PlayMode = gallery ? Stage.PlayModes.Gallery : Stage.PlayModes.Normal;

        story.Settle(gallery
            ? stage.LoadGallery(new GalleryArchive { Id = id, BranchOptionIndex = WaitingBranch })
            : stage.LoadStoryline(new StorylineArchive { Id = id, BranchOptionIndex = WaitingBranch }));

        Assert.Equal(("Y", current), (stage.CurrentTrack.Screenplays.Guid, stage.CurrentTrack.CurrentProgram!.BreakAction.Name));
        Assert.Equal(atEnd, !stage.CurrentTrack.HasNextProgram);
        Assert.Equal(WaitingBranch, stage.StageContext.BranchOptionIndex);
        Assert.Equal(1, loaded);
        Assert.True(story.Manager.IsPerforming);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClickOnTheLastProgramLeavesOnlyAGalleryReplay(bool gallery)
    {
        // The first click shows l and the second reaches end, which leaves the story on its last
        // program before the clicks under test.
        var stage = story.Load(StoryFixture.Play("S", story.Line("l", "l"), StoryFixture.Blank("end")));
        stage.PlayMode = gallery ? Stage.PlayModes.Gallery : Stage.PlayModes.Normal;
        story.Manager.OnPerformEnd += () => ends++;
        story.Click();
        story.Click();

        // Every click before the story is gone starts another exit; only the first finds a story to leave.
        story.Click();
        story.Click();
        // Gives an exit time to finish. In normal play the same wait shows that the story is still
        // performing and that OnPerformEnd was not raised.
        story.Engine.Step(300);

        Assert.Equal(gallery ? 1 : 0, ends);
        Assert.Equal(!gallery, story.Manager.IsPerforming);
    }

    [Fact]
    public void TheExitKeyOfAGalleryReplayAsksAndOnlyItsYesLeavesToTheTitle()
    {
        // The root scope's manager, the one bound to the input actions.
        var manager = story.Scope.Container.Resolve<StageManager>();
        manager.OnPerformEnd += () => ends++;
        story.Engine.Run(manager.LoadGallery(Demo, new GalleryArchive { Id = 1, Unlocked = true, StageId = "demo", BranchOptionIndex = WaitingBranch }));

        story.Engine.Backend.Input.Stroke(Key.Escape);
        var tips = WaitForTips();
        Assert.Equal(60.ToLanguage(), tips.Message);
        Press(tips, "NoButton");
        story.Engine.Step(120);
        Assert.True(manager.IsPerforming);

        // After No, the gallery controls must be enabled again before the second Escape is sent,
        // as the key is meant to reach them.
        story.Engine.Until(() => controls.GameplayControls.GalleryGameplay.Enabled);
        story.Engine.Backend.Input.Stroke(Key.Escape);
        Press(WaitForTips(), "YesButton");
        story.Engine.Until(() => ends > 0);

        Assert.Equal(1, ends);
        Assert.Null(manager.CurrentStage);
        Assert.Null(manager.TargetGalleryArchive);
        Assert.NotNull(UI.GetShowingView<MainView2>());
        Assert.Empty(archives.PlayerArchives[ArchiveType.LastExit]);
    }

    /// <summary>
    /// Runs until the dialog is showing, then two more steps, and looks the view up again rather
    /// than keeping the one seen by the condition.
    /// </summary>
    private TipsView WaitForTips()
    {
        story.Engine.Until(() => UI.GetShowingView<TipsView>() is not null);
        story.Engine.Step(2);
        return UI.GetShowingView<TipsView>()!;
    }

    /// <summary>
    /// Submits the button directly, without pointer or key input. The button is found by name under
    /// Panel, so renaming either object in the view breaks the exit test with a null reference.
    /// </summary>
    private static void Press(TipsView tips, string button) =>
        tips.VisualRoot!.Find("Panel")!.Find(button)!.GameObject.GetComponent<ButtonEx>()!.OnSubmit(null);
}
