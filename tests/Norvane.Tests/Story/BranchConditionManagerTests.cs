/*
 * Checks how BranchConditionManager reads and writes the story's integer flags, which live in the
 * BranchConditions map of the stage context. The tests either fill that map directly and ask for
 * conditions, or call the manager's set, remove and select-operation methods and then inspect the
 * map. The map belongs to the stage, so a story must be loaded through the fixture before it is
 * used; the last test covers the manager while no stage exists. A flag counts as set when its
 * value is above zero.
 */
using System.Globalization;
using BrisalNovel;

namespace Norvane.Tests.Story;

public sealed class BranchConditionManagerTests : IDisposable
{
    private const string Myself = "Mainline_ContactEveryoneByMyself";
    private const string Kesmir = "Mainline_LetKesmirContactEveryone";
    private const string Refused = "VXR_RefusedToMoveInToHisHouse";

    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    private BranchConditionManager Flags => story.Container.Resolve<BranchConditionManager>();

    /// <summary>
    /// Fetched from the current stage on each read, so it is usable only after story.Load.
    /// </summary>
    private Dictionary<string, int> Map => story.Stage.StageContext.BranchConditions;

    // Flags as "key=value" pairs; the expected outcome of display conditions 0, 1, 2, 3 and an undefined one.
    [Theory]
    [InlineData("", true, false, false, true, true)]
    [InlineData(Myself + "=1", true, true, false, true, true)]
    [InlineData(Myself + "=0", true, false, false, true, true)]
    [InlineData(Myself + "=-2", true, false, false, true, true)]
    [InlineData(Kesmir + "=1", true, false, true, true, true)]
    [InlineData(Kesmir + "=1," + Refused + "=1", true, false, false, true, true)]
    [InlineData(Kesmir + "=3," + Refused + "=0", true, false, true, true, true)]
    [InlineData(Refused + "=1", true, false, false, true, true)]
    public void DisplayConditionsFollowTheFlags(string flags, bool none, bool myself, bool kesmir, bool refused, bool undefined)
    {
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()));
        foreach (var pair in flags.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=');
            Map[parts[0]] = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }

        // Conditions 0, 3 and the undefined 99 hold in each row, even with the refusal flag at 1.
        // Condition 2 needs its own flag above zero and the refusal not above zero: 3 with a
        // refusal of 0 passes, 1 with a refusal of 1 fails.
        var outcome = new[] { 0, 1, 2, 3, 99 }.Select(v => Flags.CheckDisplayCondition((BranchDisplayCondition)v));

        Assert.Equal(new[] { none, myself, kesmir, refused, undefined }, outcome);
    }

    [Fact]
    public void RemovingTheRefusalShowsTheSecondConditionAgain()
    {
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()));
        Flags.SetDisplayCondition(BranchDisplayCondition.Mainline_LetKesmirContactEveryone, 1);
        Flags.SetDisplayCondition(BranchDisplayCondition.VXR_RefusedToMoveInToHisHouse, 1);
        Assert.False(Flags.CheckDisplayCondition(BranchDisplayCondition.Mainline_LetKesmirContactEveryone));

        // Removal must delete the key, not write 0; the comparison of the whole map below would
        // fail on a leftover entry.
        Flags.RemoveDisplayCondition(BranchDisplayCondition.VXR_RefusedToMoveInToHisHouse);

        Assert.True(Flags.CheckDisplayCondition(BranchDisplayCondition.Mainline_LetKesmirContactEveryone));
        Assert.Equal(new Dictionary<string, int> { [Kesmir] = 1 }, Map);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, Myself)]
    [InlineData(2, Kesmir)]
    [InlineData(3, Refused)]
    [InlineData(4, "")]
    public void ASelectOperationSetsItsFlagToOneAndRemovingItTakesTheKeyAway(int operation, string key)
    {
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()));
        // An unrelated flag, to show that neither the operation nor its removal touches other
        // keys.
        Map["Other"] = 5;
        var option = new BranchInfo { SelectOperation = (BranchSelectOperations)operation };

        Flags.DoBranchSelectOperation(option.SelectOperation);
        // Both sides are sorted because a dictionary promises no order. Operations 0 and 4 come
        // with an empty key, so only Other=5 is expected for them.
        Assert.Equal((key.Length > 0 ? new[] { "Other=5", key + "=1" } : new[] { "Other=5" }).Order(StringComparer.Ordinal), Map.Select(p => $"{p.Key}={p.Value}").Order(StringComparer.Ordinal));

        Flags.RemoveSelectOperation(new[] { option });
        Assert.Equal(new[] { "Other" }, Map.Keys);
    }

    [Fact]
    public void WithoutAStageNothingChangesAndTheFlagConditionsFail()
    {
        // Taken from the scope's container, as no story has been loaded at this point.
        var flags = story.Scope.Container.Resolve<BranchConditionManager>();
        flags.SetDisplayCondition(BranchDisplayCondition.Mainline_ContactEveryoneByMyself, 1);
        flags.DoBranchSelectOperation(BranchSelectOperations.Mainline_LetKesmirContactEveryone);
        flags.RemoveSelectOperation(new[] { new BranchInfo { SelectOperation = BranchSelectOperations.VXR_RefusedToMoveInToHisHouse } });

        // Condition 3 passes even here, so it does not depend on the map at all.
        Assert.Equal(new[] { true, false, false, true },
            new[] { 0, 1, 2, 3 }.Select(v => flags.CheckDisplayCondition((BranchDisplayCondition)v)));

        // Loaded later, the stage starts with no flags: nothing was kept aside while there was none.
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()));
        Assert.Empty(Map);
    }
}
