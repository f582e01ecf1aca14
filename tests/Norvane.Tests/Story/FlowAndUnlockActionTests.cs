/*
 * Runs actions whose effect lies outside the dialogue: unlock records, leaving the story, auto
 * saves, and events for the interface. A test builds a small screenplay, moves through it with
 * Next and Back, and lets the engine run frames or settle where the effect comes later than the
 * step. Results are read from the game settings, the player archives, the story manager or the
 * list of fired events, which the constructor fills through its bindings.
 */
using System.Text.Json;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Bookkeeping;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Core;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Story;

/// <summary>Unlock flags, the return to the title, the gallery end flag, auto saves and the interface and event actions, on stages made in the test.</summary>
public sealed class FlowAndUnlockActionTests : IDisposable
{
    private readonly StoryFixture story = new();
    private readonly List<string> fired = new();

    public FlowAndUnlockActionTests()
    {
        var events = story.Scope.Container.Resolve<EventManager>();
        foreach (var id in new[] { EventEnum.Hide_All_UI, EventEnum.Restore_All_UI, EventEnum.Input_Enabled, EventEnum.Input_Disabled, EventEnum.Curtain_Fade_In, EventEnum.Curtain_Fade_Out })
        {
            // An event is noted as its number and arguments, such as "1(True)"; one without
            // argument text reads "22()".
            events.Bind(id, args => fired.Add($"{(int)id}({string.Join(",", args)})"));
        }
    }

    public void Dispose() => story.Dispose();

    private GameSettings Settings => story.Scope.GameSettings!;

    private PlayerSettingsManager Archives => story.Scope.Container.Resolve<PlayerSettingsManager>();

    [Fact]
    public void UnlockRecordsKeepTheChoicesMadeBeforeThemWhenTheStoryStepsBackOutOfTheBranch()
    {
        // The three flags stand before the branch's Blank, so entering the branch passes them all
        // in one go.
        var branch = StoryFixture.Play("branch",
            new GalleryFlagAction { Name = "g", Guid = "g", GalleryId = 2 },
            new StorylineFlagAction { Name = "s", Guid = "s", StorylineId = 1 },
            new CollectionCharacterCardFlagAction { Name = "c", Guid = "c", CharacterId = 101 },
            StoryFixture.Blank("b1"));
        story.Load(StoryFixture.Play("start", StoryFixture.Choice("choice", (3, branch))));
        // Set before the flags run, so that the records take in the value 1; it is changed to 2
        // later to prove they hold their own copy.
        story.Stage.StageContext.BranchConditions["met"] = 1;
        // The answer must be waiting before the choice plays. CheckRegisterMoveToNext and one
        // engine frame then carry the story into option 3.
        story.Answers.Enqueue(3);
        story.Next();
        story.Manager.CheckRegisterMoveToNext();
        story.Engine.Step();

        var gallery = Settings.GalleryUnlocks[2];
        var storyline = Settings.StorylineUnlocks[1];
        Assert.Equal((2, true, "stage-1"), (gallery.Id, gallery.Unlocked, gallery.StageId));
        Assert.Equal(new List<int> { 3 }, gallery.BranchOptionIndex);
        Assert.Equal(new List<int> { 3 }, storyline.BranchOptionIndex);
        Assert.Contains(101, Settings.CollectionCharacterUnlocks);

        // Two rewinds bring the story out of the branch, which empties the live option list.
        story.Back();
        story.Back();
        story.Stage.StageContext.BranchConditions["met"] = 2;

        // The live position has moved on; the records keep what it was when they were made, and stay unlocked.
        Assert.Empty(story.Stage.StageContext.BranchOptionIndex);
        Assert.Equal(new List<int> { 3 }, Settings.GalleryUnlocks[2].BranchOptionIndex);
        Assert.Equal(1, Settings.GalleryUnlocks[2].BranchConditions["met"]);
        Assert.Equal(1, Settings.StorylineUnlocks[1].BranchConditions["met"]);
        Assert.True(Settings.GalleryUnlocks[2].Unlocked);
        Assert.Contains(101, Settings.CollectionCharacterUnlocks);

        // Passing the flag again replaces the record.
        story.Answers.Enqueue(3);
        story.Next();
        story.Manager.CheckRegisterMoveToNext();
        story.Engine.Step();
        // The second pass stores a new object instead of updating the old one, and this one
        // carries the changed condition.
        Assert.NotSame(gallery, Settings.GalleryUnlocks[2]);
        Assert.Equal(2, Settings.GalleryUnlocks[2].BranchConditions["met"]);

        Archives.SaveGameSettingsToFile(Settings);
        using var file = JsonDocument.Parse(File.ReadAllText(PathSettings.PlayerSettingsPath + PlayerSettingsManager.SettingsFileName));
        // The ids that key the unlock records become property names in the JSON, hence the string
        // "2".
        var saved = file.RootElement.GetProperty("GalleryUnlocks").GetProperty("2");
        Assert.Equal(new[] { 3 }, saved.GetProperty("BranchOptionIndex").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(3, file.RootElement.GetProperty("StorylineUnlocks").GetProperty("1").GetProperty("BranchOptionIndex")[0].GetInt32());
    }

    [Fact]
    public void TheReturnToTheTitleLeavesTheStoryOnceAStageAndAgainOnTheNextLoad()
    {
        var ends = 0;
        story.Manager.OnPerformEnd += () => ends++;
        var leave = new ReturnToMainViewAction { Name = "end", Guid = "end" };
        var screenplay = StoryFixture.Play("s", story.Line("l0", "first"), leave);
        var first = story.Load(screenplay);
        // Puts a last-exit archive in place first, so that the empty list after the return shows
        // it was removed.
        Assert.True(Archives.LastExitSaveArchive(new PlayerArchivePosition("stage-1", 1, 1, 0, new List<int>(), new Dictionary<string, int>())));
        story.Next();
        // Saving on exit still works while the line is on screen; the return action plays in the
        // next step.
        Assert.True(story.Manager.LastExitSave());
        story.Next();
        story.Engine.Step(3);

        Assert.Equal(1, ends);
        // The return has destroyed the stage object, not just raised the end event.
        Assert.False(EngineObject.Alive(first));
        Assert.Empty(Archives.PlayerArchives[ArchiveType.LastExit]);

        // A second playthrough in the same run meets the same action asset afresh.
        story.Load(screenplay);
        story.Next();
        story.Next();
        // Once the return action has played, an exit save is refused, even before the frames that
        // carry out the leaving have run.
        Assert.False(story.Manager.LastExitSave());
        story.Engine.Step(3);
        Assert.Equal(2, ends);
        Assert.Null(story.Manager.CurrentStage);
    }

    /// <summary>
    /// Mode and id must both match. Normal play with the right id 4 stays, gallery play aimed at
    /// scene 5 stays, and gallery play aimed at 4 leaves.
    /// </summary>
    [Theory]
    [InlineData(Stage.PlayModes.Normal, 4, false)]
    [InlineData(Stage.PlayModes.Gallery, 5, false)]
    [InlineData(Stage.PlayModes.Gallery, 4, true)]
    public void TheGalleryEndFlagLeavesOnlyTheReplayOfItsOwnScene(Stage.PlayModes playMode, int targetId, bool leaves)
    {
        var stage = story.Load(StoryFixture.Play("s", StoryFixture.Blank("b0"), new GalleryFlagAction { FlagType = GalleryFlagAction.GalleryFlagType.End, GalleryId = 4 }, StoryFixture.Blank("b1")));
        stage.PlayMode = playMode;
        story.Manager.TargetGalleryArchive = new GalleryArchive { Id = targetId, Unlocked = true };
        story.Next();
        story.Next();
        story.Engine.Step(3);
        // The story is left only once the transition has made the screen black.
        Assert.True(EngineObject.Alive(stage));
        Assert.Equal(leaves, story.Scope.Container.Resolve<Norvane.Scripts.Effect.TransitionAnim>().IsPlaying);
        // Gives the transition time to finish. In the leaving case the stage is then destroyed and
        // the target archive cleared.
        story.Engine.Step(120);

        Assert.Equal(leaves, !EngineObject.Alive(stage));
        Assert.Equal(leaves, story.Manager.TargetGalleryArchive is null);
        // A flag of type End writes no unlock record, whether or not the story was left.
        Assert.DoesNotContain(4, Settings.GalleryUnlocks.Keys);
    }

    [Fact]
    public void AnAutoSaveIsWrittenWhenPlayedButNotWhenSkippedOrInGalleryPlay()
    {
        // One save action stands at three places: the first is played, the second skipped, the
        // third played in gallery mode.
        var save = new AutoSaveAction { Name = "save", Guid = "save" };
        var stage = story.Load(StoryFixture.Play("s", StoryFixture.Blank("b0"), save, StoryFixture.Blank("b1"), save, StoryFixture.Blank("b2"), save, StoryFixture.Blank("b3")));
        story.Next();
        story.Next();
        // The save is written on a worker.
        story.Engine.Settle();
        Assert.Equal(2, Assert.Single(Archives.PlayerArchives[ArchiveType.Auto]).LogicStep);

        story.Next(Stage.MoveNextType.PlayerSkip);
        stage.PlayMode = Stage.PlayModes.Gallery;
        story.Next();
        // Settling matters for the negative check as well, since a save still being written would
        // otherwise go unnoticed.
        story.Engine.Settle();
        Assert.Single(Archives.PlayerArchives[ArchiveType.Auto]);
    }

    /// <summary>
    /// The numbers are EventEnum values and True is the lock argument. Each of the first four rows
    /// rewinds with the event its counterpart plays: "hide" fires 1 and rewinds with 2, "show" the
    /// reverse.
    /// </summary>
    public static TheoryData<string, string, string> Interface => new()
    {
        // action, fired by play and fast-forward, fired by rewind
        { "hide", "1(True)", "2(True)" },
        { "show", "2(True)", "1(True)" },
        { "disable", "19(True)", "18(True)" },
        { "enable", "18(True)", "19(True)" },
        { "event", "22()", "23(closing)" },
        { "event without fast-forward", "22(opening)", "" },
    };

    [Theory]
    [MemberData(nameof(Interface))]
    public void InterfaceActionsFireTheirEventWithTheLockAndRewindFiresTheOther(string name, string played, string rewound)
    {
        // A name without its own arm builds the last action, which sets neither a fast-forward nor
        // a rewind event.
        ActionBase action = name switch
        {
            "hide" => new UIDisplayAction { Operation = UIDisplayAction.Operations.Hide },
            "show" => new UIDisplayAction { Operation = UIDisplayAction.Operations.Show },
            "disable" => new InputEnableAction { Operation = InputEnableAction.Operations.Disable },
            "enable" => new InputEnableAction { Operation = InputEnableAction.Operations.Enable },
            "event" => new EventAction
            {
                PlayEvent = EventEnum.Curtain_Fade_In,
                FastForwardEvent = EventEnum.Curtain_Fade_In,
                RewindEvent = EventEnum.Curtain_Fade_Out,
                RewindEventParameters = "closing",
            },
            _ => new EventAction { PlayEvent = EventEnum.Curtain_Fade_In, PlayEventParameters = "opening" },
        };
        story.Load(StoryFixture.Play("s", StoryFixture.Blank("b0"), action, StoryFixture.Blank("b1")));
        story.Next();
        fired.Clear();

        story.Next();
        Assert.Equal(played, string.Join(" ", fired));
        fired.Clear();
        story.Back();
        Assert.Equal(rewound, string.Join(" ", fired));
        fired.Clear();
        // A player skip takes the fast-forward path, so an event action without a fast-forward
        // event stays silent here.
        story.Next(Stage.MoveNextType.PlayerSkip);
        Assert.Equal(name == "event without fast-forward" ? "" : played, string.Join(" ", fired));
    }

    [Fact]
    public void AnInterfaceOperationOutsideItsRangeIsRefused()
    {
        var hide = new UIDisplayAction { Operation = (UIDisplayAction.Operations)2 };
        story.Load(StoryFixture.Play("s", hide, StoryFixture.Blank("b0")));
        // No step is taken in this test, so the action gets its dependencies by hand before its
        // rewind is called directly.
        story.Stage.Container.Inject(hide);

        Assert.Throws<ArgumentOutOfRangeException>(() => hide.CustomRewind());
        // The bad value must be rejected before an event goes out, not after.
        Assert.Empty(fired);
    }
}
