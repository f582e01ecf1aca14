/*
 * Saves a story at some position, rebuilds it and checks that LoadArchive brings it back to the
 * same place. PlayAndSave or plain clicks move the story, Save turns the current context into an
 * archive, Snapshot records the position as text, and Restore replaces the stage before loading
 * the archive. A test takes its snapshot before calling Restore, because the stage it describes is
 * destroyed there. Further cases cover index matching, choices without options, another language,
 * input during a restore, archives that count steps, and a restore interrupted by leaving.
 */
using BrisalNovel;
using Norvane.Engine.Core;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Story;

public sealed class RestoreTests : IDisposable
{
    private const int CurrentVersion = ArchiveFormat.CurrentVersion;

    private readonly StoryFixture story = new();
    private readonly PlayerSettingsManager archives;
    private int loadedEvents;

    public RestoreTests()
    {
        archives = story.Scope.Container.Resolve<PlayerSettingsManager>();
        archives.ArchiveVersion = CurrentVersion;
        // Restore resets this count after loading the new story, so tests using that helper see
        // just the events raised by LoadArchive.
        story.Scope.Container.Resolve<EventManager>().Bind(EventEnum.Stage_Loaded, _ => loadedEvents++);
    }

    public void Dispose() => story.Dispose();

    // Multi-page lines, a choice whose first option returns to it, a choice with three options, and a single
    // branch; every option's branch index is its position.
    private Screenplays Story(bool withReturn = true)
    {
        // The tail and the single branch leading to it are shared by R0, R1 and R2, and both B0
        // without its return and B1 lead to the same C2. Different routes can therefore end on the
        // same track, and the recorded branch indices tell them apart. With withReturn false, B0
        // goes on to C2 instead of back to C1, so a play only moves forward.
        var tail = StoryFixture.Play("T", story.Line("t0", "t0"), story.Line("t1", "t1a\nt1b"), StoryFixture.Blank());
        var single = new BrisalNovel.Actions.Flow.SingleBranchAction { Name = "single", Guid = "single", Screenplays = tail };
        var r0 = StoryFixture.Play("R0", story.Line("r0", "r0a\nr0b"), single);
        var r1 = StoryFixture.Play("R1", story.Line("r1", "r1"), story.Line("r1b", "r1b"), single);
        var r2 = StoryFixture.Play("R2", story.Line("r2", "r2"), single);
        var second = StoryFixture.Choice("C2", (0, r0), (1, r1), (2, r2));
        var backOut = withReturn
            ? StoryFixture.Play("B0", story.Line("b0", "b0"), StoryFixture.Return())
            : StoryFixture.Play("B0", story.Line("b0", "b0"), story.Line("b0b", "b0b"), second);
        var on = StoryFixture.Play("B1", story.Line("b1", "b1a\nb1b\nb1c"), second);
        return StoryFixture.Play("S", story.Line("l0", "l0a\nl0b"), story.Line("l1", "l1"), StoryFixture.Choice("C1", (0, backOut), (1, on)));
    }

    // The position as text: branch indices, counters and the tracks top first.
    private string Snapshot()
    {
        // After two clicks on the full story the text is "[] 2/1/1 S:0": no branch taken, two
        // pages shown, one program entered, on its second page, which is counted from zero. No
        // part contains a space except between tracks, which a later test relies on when it splits
        // the text.
        var context = story.Stage.StageContext;
        return $"[{string.Join(",", context.BranchOptionIndex)}] {context.Step}/{context.LogicStep}/{context.ProgramStep} "
            + string.Join(" ", story.Stage.Tracks.Select(t => $"{t.Screenplays.Guid}:{t.ProgramIndex}"));
    }

    // Plays the story by clicks, answering choices from the random source, and saves at the given click.
    private PlayerArchive PlayAndSave(Random random, int clicks)
    {
        // Zero clicks is allowed and saves the story before its first line. Choices met on the way
        // are answered at once, so the save does not land on an open choice.
        story.Load(Story());
        for (var i = 0; i < clicks; i++)
        {
            story.Click();
            if (story.PendingChoice is not null)
            {
                story.Choose(random.Next(story.Offered.Count));
                // Gives the answer a step to take effect before the next click or the save.
                story.Engine.Step();
            }
        }
        return Save();
    }

    private PlayerArchive Save()
    {
        // Needs a loaded stage, since the context is used without a null check.
        var context = story.Manager.GetCurrentStageContext()!;
        var archive = PlayerSettingsManager.BuildPlayerArchive(
            new PlayerArchivePosition(context.StageId, context.Step, context.LogicStep, context.ProgramStep, context.BranchOptionIndex, context.BranchConditions),
            ArchiveType.Quick, screenshot: null);
        // Version and language are set here so that a restore takes the current-format path and
        // keeps the page; tests of the other paths overwrite them afterwards.
        archive.Version = CurrentVersion;
        archive.Language = Stage.GameSettings.LanguageEnum;
        return archive;
    }

    /// <summary>
    /// Needs a stage to be loaded already, because it begins by destroying it; that is why some
    /// tests load a story they never play. The step lets the destruction happen before the next
    /// load. Callers pass a newly built story, so nothing can be carried over in action objects
    /// that were already played.
    /// </summary>
    private void Restore(PlayerArchive archive, Screenplays start)
    {
        EngineObject.Destroy(story.Stage.GameObject);
        story.Engine.Step();
        story.Load(start);
        loadedEvents = 0;
        story.Settle(story.Stage.LoadArchive(archive));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void ASaveAtARandomPointRestoresToTheSamePosition(int seed)
    {
        // One seeded source gives both the number of clicks, 0 to 13, and the answers, so a
        // failing seed replays the same way.
        var random = new Random(seed);
        var archive = PlayAndSave(random, random.Next(0, 14));
        var saved = Snapshot();

        Restore(archive, Story());

        Assert.Equal(saved, Snapshot());
        Assert.Equal(1, loadedEvents);
        // Agreement with the snapshot is not enough: the counters must also match those the
        // fixture works out from the stage's position.
        Assert.Equal(StoryFixture.CountersOfPosition(story.Stage), story.Counters);
        Assert.Null(story.PendingChoice);
    }

    [Fact]
    public void ASaveOnAChoiceLeavesTheChoiceToThePlayerAndTheFollowUpEntersIt()
    {
        story.Load(Story());
        // The queued 1 answers C1 and leads into B1. With the queue then empty, C2 stays open and
        // ends the loop.
        story.Answers.Enqueue(1);
        while (story.PendingChoice is null)
        {
            story.Click();
        }
        var archive = Save();
        var saved = Snapshot();
        // Moves the old story past C2 after the snapshot was taken, so finding C2 open again can
        // only come from the restore.
        story.Choose(0);

        Restore(archive, Story());

        Assert.Equal(1, loadedEvents);
        Assert.NotNull(story.PendingChoice);
        Assert.Equal(saved, Snapshot());
        story.Choose(2);
        story.Engine.Step();
        Assert.Equal(new[] { 1, 2 }, story.Stage.StageContext.BranchOptionIndex);
        // R2 is at its first program, B1 at its choice after one line, and S at C1 after two
        // lines.
        Assert.EndsWith("R2:0 B1:1 S:2", Snapshot(), StringComparison.Ordinal);
    }

    [Fact]
    public void SavedIndicesAreMatchedByBranchIndexThenByPositionClamped()
    {
        var x = StoryFixture.Play("X", story.Line("x", "x"), StoryFixture.Blank());
        var y = StoryFixture.Play("Y", story.Line("y", "y"), StoryFixture.Blank());
        var z = StoryFixture.Play("Z", story.Line("z", "z"), StoryFixture.Blank());
        Screenplays Start() => StoryFixture.Play("S", story.Line("l", "l"), StoryFixture.Choice("C", (5, x), (1, y), (2, z)));
        story.Load(Start());
        // Saved 1 matches Y's branch index. 0 matches no index and is taken as position 0, which
        // is X. 7 is clamped to the last position, Z, and -3 to the first, X. What gets recorded
        // is the chosen option's own branch index, so X gives 5.
        var cases = new (int Saved, string Track, int Recorded)[] { (1, "Y", 1), (0, "X", 5), (7, "Z", 2), (-3, "X", 5) };
        foreach (var (saved, track, recorded) in cases)
        {
            // Step 3 is the first program of the chosen track, after the line and the choice, so
            // the restore has to decide the choice from the saved index.
            var archive = new PlayerArchive { Version = CurrentVersion, LogicStep = 3, BranchOptionIndex = new() { saved }, Language = Stage.GameSettings.LanguageEnum };
            Restore(archive, Start());
            Assert.Equal($"{track} {recorded}", $"{story.Stage.CurrentTrack.Screenplays.Guid} {string.Join(",", story.Stage.StageContext.BranchOptionIndex)}");
        }
    }

    [Fact]
    public void AChoiceWithoutOptionsIsLoggedAndLeftToThePlayer()
    {
        Screenplays Start() => StoryFixture.Play("S", story.Line("l", "l"), StoryFixture.Choice("C"));
        story.Load(Start());

        // Step 5 lies beyond the choice, which is the second program, so the restore has to get
        // past it and cannot.
        Restore(new PlayerArchive { Version = CurrentVersion, LogicStep = 5, Language = Stage.GameSettings.LanguageEnum }, Start());

        Assert.Contains(story.Errors, e => e.Contains("has no options to restore", StringComparison.Ordinal));
        // Offered to the player, it asks nothing, so no answer is waited for.
        Assert.Contains(story.Errors, e => e.Contains("has no option to offer", StringComparison.Ordinal));
        Assert.Null(story.PendingChoice);
        Assert.Equal(1, loadedEvents);
    }

    [Fact]
    public void AnArchiveOfAnotherLanguageStopsAtTheProgramWhateverThePage()
    {
        story.Load(Story());
        story.Click();
        story.Click();
        var archive = Save();
        // Two clicks reach the second page of l0, so there is a page to lose. Under the other
        // language the restore ends on that program's first page, with counters 1, 1, 0.
        Assert.Equal((2, 1), (archive.Step, archive.ProgramStep));
        archive.Language = LanguageEnum.En == Stage.GameSettings.LanguageEnum ? LanguageEnum.Chs : LanguageEnum.En;

        Restore(archive, Story());

        Assert.Equal((1, 1, 0), story.Counters);
    }

    [Fact]
    public void PlayerMovesAreDroppedWhileARestoreRunsAndNothingMovesOnceTheStageIsGone()
    {
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()));
        var archive = Save();
        archive.LogicStep = 3;
        EngineObject.Destroy(story.Stage.GameObject);
        story.Engine.Step();
        story.Load(StoryFixture.Play("S", story.Line("a", "a"), story.Line("b", "b"), story.Line("c", "c"), StoryFixture.Blank()));

        // Restore is not used here because it settles the load before returning, and the click and
        // the move back have to arrive while the load is still running.
        var restore = story.Stage.LoadArchive(archive);
        story.Click();
        story.Manager.MoveToPrevious();
        story.Settle(restore);

        // The third line, c, is the target. A click that got through would end one step further
        // and a move back one step earlier.
        Assert.Equal((3, 3, 0), story.Counters);
        Assert.False(story.Stage.IsRestoring);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void AnOlderArchiveIsRestoredByCountingStepsAndSavedAgainInTheCurrentFormat(int seed)
    {
        var random = new Random(seed);
        story.Load(Story(withReturn: false));
        var clicks = random.Next(1, 12);
        for (var i = 0; i < clicks; i++)
        {
            story.Click();
            if (story.PendingChoice is not null)
            {
                story.Choose(random.Next(story.Offered.Count));
                story.Engine.Step();
            }
        }
        var archive = Save();
        var saved = Snapshot();
        // Marks the save as one that counts steps and clears the two counters, leaving Step and
        // the branch indices to find the position from.
        archive.Version = ArchiveFormat.CountedStepsVersion;
        archive.Subversion = ArchiveFormat.CountedStepsSubversion;
        archive.LogicStep = 0;
        archive.ProgramStep = 0;

        Restore(archive, Story(withReturn: false));

        Assert.Equal(saved, Snapshot());
        Assert.Equal(1, loadedEvents);
        Assert.Equal(CurrentVersion, archive.Version);
        // The restore updates the same archive object, so its fields are written out in the
        // snapshot's layout. An archive holds no tracks, so that part is taken from saved:
        // splitting into at most three pieces keeps the whole track list in the last one.
        Assert.Equal(saved, $"[{string.Join(",", archive.BranchOptionIndex!)}] {archive.Step}/{archive.LogicStep}/{archive.ProgramStep} "
            + saved.Split(' ', 3)[2]);
        Assert.Contains(archive, archives.PlayerArchives[ArchiveType.Quick]);
        Assert.True(File.Exists(PathSettings.ArchivePath + archive.ArchiveName));
    }

    [Fact]
    public void ARestoreCutShortByAnUnloadFiresNothingAndLeavesTheOlderArchiveAsSaved()
    {
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()));
        // Step 4 lies behind the leave action, so the fast-forward runs into it before reaching
        // the target.
        var archive = new PlayerArchive { Version = ArchiveFormat.CountedStepsVersion, Subversion = ArchiveFormat.CountedStepsSubversion, Step = 4, LogicStep = 4 };
        var leave = new LeaveStoryAction(story.Manager);
        Restore(archive, StoryFixture.Play("S", story.Line("a", "a"), leave, story.Line("b", "b"), story.Line("c", "c"), story.Line("d", "d"), StoryFixture.Blank()));

        Assert.Equal(0, loadedEvents);
        Assert.False(story.Manager.IsPerforming);
        Assert.Equal((ArchiveFormat.CountedStepsVersion, 4, 4, ""), (archive.Version, archive.Step, archive.LogicStep, archive.ArchiveName));
        Assert.Empty(archives.PlayerArchives[ArchiveType.Auto]);
    }

    // Leaves the story while its program is fast-forwarded, as the player returning to the title would.
    private sealed class LeaveStoryAction(StageManager manager) : BrisalNovel.Actions.ActionBase
    {
        protected override Task CustomPlay(CancellationTokenSource? cts) => Task.CompletedTask;

        /// <summary>
        /// The method is synchronous, so the exit is started and its task dropped; the restore has
        /// to notice by itself that the story is going away.
        /// </summary>
        protected override void CustomFastForward() => _ = manager.FinishPerforming(end: false);

        protected internal override void CustomRewind()
        {
        }
    }
}
