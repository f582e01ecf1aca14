/*
 * Checks choices together with the flags that show, fade or hide their options and that taking an
 * option sets. Flags live in the stage's BranchConditions map, so an answer given at one choice
 * decides what a later one offers. Stories are built from the Option and Choice helpers and played
 * through the fixture, whose Offered list holds the options of the latest prompt. The tests also
 * compare the ways of leaving or reaching a choice: a rewind withdraws flags, a branch return
 * keeps them, and restoring an archive sets them again.
 */
using BrisalNovel;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Core;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Story;

public sealed class ChoiceFlagTests : IDisposable
{
    private const string Myself = "Mainline_ContactEveryoneByMyself";
    private const string Refused = "VXR_RefusedToMoveInToHisHouse";

    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    private Dictionary<string, int> Map => story.Stage.StageContext.BranchConditions;

    /// <summary>
    /// The defaults give an option that is shown without a condition and sets no flag. The faded
    /// argument matters only when the condition fails: the option is then offered in a faded colour
    /// instead of being left out.
    /// </summary>
    private static BranchInfo Option(int index, Screenplays target, BranchDisplayCondition shown = BranchDisplayCondition.None,
        BranchSelectOperations sets = BranchSelectOperations.None, bool faded = false) => new()
    {
        BranchIndex = index, Screenplays = target, DisplayCondition = shown, SelectOperation = sets, FadeTextColorInsteadOfHide = faded,
    };

    private static BranchAction Choice(string name, params BranchInfo[] options) => new() { Name = name, Guid = name, BranchInfos = options.ToList() };

    [Fact]
    public void HiddenOptionsAreLeftOutAndFadedOnesOfferedUntilAnEarlierAnswerSetsTheirFlag()
    {
        var b = StoryFixture.Play("B", story.Line("b", "b"), StoryFixture.Blank());
        var second = Choice("C2",
            Option(0, b),
            Option(1, b, BranchDisplayCondition.Mainline_ContactEveryoneByMyself),
            Option(2, b, BranchDisplayCondition.Mainline_ContactEveryoneByMyself, faded: true));

        story.Load(StoryFixture.Play("S", story.Line("z", "z"), second, StoryFixture.Blank()));
        story.Next();
        story.Click();
        // The flag is unset, so option 1 is left out while option 2, with the same condition, is
        // still offered because it fades.
        Assert.Equal(new[] { 0, 2 }, story.Offered.Select(o => o.BranchIndex));
        // The faded option can still be taken.
        story.Choose(2);
        Assert.Same(b, story.Stage.CurrentTrack.Screenplays);

        // The second story needs a new stage. The old one is destroyed and a frame stepped before
        // S2 is loaded.
        EngineObject.Destroy(story.Stage.GameObject);
        story.Engine.Step();
        var first = Choice("C1", Option(0, StoryFixture.Play("P", story.Line("p", "p"), second, StoryFixture.Blank()),
            sets: BranchSelectOperations.Mainline_ContactEveryoneByMyself));
        story.Load(StoryFixture.Play("S2", story.Line("y", "y"), first, StoryFixture.Blank()));
        story.Next();
        // The first choice's only option sets the flag the second choice's B and C wait for.
        story.Answers.Enqueue(0);
        // The queued answer enters P and sets the flag. Nothing is queued for the second choice,
        // so it stays pending when the next click reaches it.
        story.Click();
        Assert.Equal(1, Map[Myself]);
        story.Click();
        Assert.NotNull(story.PendingChoice);
        Assert.Equal(new[] { 0, 1, 2 }, story.Offered.Select(o => o.BranchIndex));
    }

    [Fact]
    public void AFadedChoiceAppliesItsSelectOperationAndRewindingWithdrawsTheFlagsOfEveryOfferedOption()
    {
        var a = StoryFixture.Play("A", story.Line("a", "a"), StoryFixture.Blank());
        var choice = Choice("C",
            Option(0, a, sets: BranchSelectOperations.Mainline_LetKesmirContactEveryone),
            Option(1, a, BranchDisplayCondition.Mainline_ContactEveryoneByMyself, BranchSelectOperations.VXR_RefusedToMoveInToHisHouse, faded: true),
            // Hidden at the rewind, so its flag stays.
            Option(2, a, BranchDisplayCondition.Mainline_ContactEveryoneByMyself, BranchSelectOperations.Mainline_ContactEveryoneByMyself));
        story.Load(StoryFixture.Play("S", story.Line("z", "z"), choice, StoryFixture.Blank()));
        story.Next();
        // Values set up by hand. Option 0 is never taken here, so its flag can only vanish through
        // the rewind, whatever its value; the other flag exists but is 0, which keeps option 2
        // hidden and option 1 faded.
        Map["Mainline_LetKesmirContactEveryone"] = 4;
        Map[Myself] = 0;
        story.Answers.Enqueue(1);
        story.Click();
        Assert.Equal(new[] { 0, 1 }, story.Offered.Select(o => o.BranchIndex));
        Assert.Equal(1, Map[Refused]);
        Assert.Same(a, story.Stage.CurrentTrack.Screenplays);

        story.Back();

        Assert.Single(story.Stage.Tracks);
        Assert.Equal(0, story.Stage.CurrentTrack.ProgramIndex);
        // Both offered options lose their flags, the one taken and the one not taken. The key of
        // the hidden option 2 remains, still with its failing value.
        Assert.Equal(new[] { Myself }, Map.Keys);
    }

    [Fact]
    public void ABranchReturnOffersTheChoiceAgainWithTheEarlierAnswersFlagStillSet()
    {
        var loop = StoryFixture.Play("L", story.Line("l", "l"), StoryFixture.Return());
        var end = StoryFixture.Play("E", story.Line("e", "e"), StoryFixture.Blank());
        var choice = Choice("C",
            Option(0, loop, sets: BranchSelectOperations.Mainline_ContactEveryoneByMyself),
            Option(1, end, BranchDisplayCondition.Mainline_ContactEveryoneByMyself));
        story.Load(StoryFixture.Play("S", story.Line("z", "z"), choice, StoryFixture.Blank()));
        story.Next();
        story.Answers.Enqueue(0);
        story.Click();
        // On the first visit only the loop is offered, since the condition of option 1 needs the
        // flag that option 0 sets.
        Assert.Equal(new[] { 0 }, story.Offered.Select(o => o.BranchIndex));
        // Moves onto the return, which leaves the branch and asks the choice again. The next click
        // comes while that prompt waits and is dropped.
        story.Click();
        story.Click();
        story.Engine.Step(2);

        Assert.NotNull(story.PendingChoice);
        // The flag survives the return, so the second visit also offers the way out. If a return
        // withdrew flags as a rewind does, the story could not leave this loop.
        Assert.Equal(new[] { 0, 1 }, story.Offered.Select(o => o.BranchIndex));
        Assert.Equal(1, Map[Myself]);
    }

    [Fact]
    public void FastForwardingAChoiceSelectsNothingButRestoringASavedChoiceRunsTheOptionsOperation()
    {
        var archives = story.Scope.Container.Resolve<PlayerSettingsManager>();
        archives.ArchiveVersion = ArchiveFormat.PositionVersion;
        var a = StoryFixture.Play("A", story.Line("a", "a"), StoryFixture.Blank());
        // Builds a fresh screenplay for each load, while both share the branch a, so the restored
        // track can be compared with that instance.
        Screenplays Start() => StoryFixture.Play("S", story.Line("z", "z"),
            Choice("C", Option(0, a, sets: BranchSelectOperations.Mainline_ContactEveryoneByMyself), Option(1, a, sets: BranchSelectOperations.VXR_RefusedToMoveInToHisHouse)),
            StoryFixture.Blank());
        story.Load(Start());
        story.Next();
        var choice = (BranchAction)story.Stage.CurrentTrack.Programs[1].Actions[0];
        // Fast-forwarding the action on its own picks no option, so no select operation runs and
        // the map stays empty.
        story.Settle(choice.FastForward());
        Assert.Null(choice.SelectedBranch);
        Assert.Empty(Map);

        // Step 4 is the blank in the branch: z, the choice, a, blank. The recorded index 1 tells
        // the restore which option to take at the choice.
        var archive = new PlayerArchive { Version = ArchiveFormat.PositionVersion, LogicStep = 4, BranchOptionIndex = new() { 1 }, Language = Stage.GameSettings.LanguageEnum };
        EngineObject.Destroy(story.Stage.GameObject);
        story.Engine.Step();
        story.Load(Start());
        story.Settle(story.Stage.LoadArchive(archive));

        Assert.Same(a, story.Stage.CurrentTrack.Screenplays);
        // Only the operation of option 1 has run. The flag is not part of the archive built here;
        // it comes back because the restore goes through the choice.
        Assert.Equal(new Dictionary<string, int> { [Refused] = 1 }, Map);
    }
}
