/*
 * Checks how screenplays, actions and characters are read from JSON in asset bundles. Open writes
 * the JSON to a bundle file in the engine's data folder and loads it back; a test then loads
 * assets by name and inspects the objects. Much of the checking is by reference, because a story
 * is a graph: an asset or action referred to from several places has to be one object. The
 * remaining tests cover the messages for faulty files and play a loaded screenplay through the
 * story.
 */
using System.Numerics;
using BrisalNovel;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using BrisalNovel.Characters;
using BrisalNovel.Content;
using Norvane.Engine.Assets;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

public sealed class ScreenplayContentTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void EveryFlowKindReadsItsFields()
    {
        // The three assets refer to one another by bundle and asset name, and main uses branch
        // twice, from a choice option and from a single branch. Most values differ from zero or
        // false, so a field that is skipped in reading shows up in the assertions.
        var bundle = Open("story_a",
            ("hero", ContentDecoders.CharacterKind, """{ "Id": 3, "NameId": 103, "Aliases": [203, 204] }"""),
            ("branch", ContentDecoders.ScreenplayKind, """{ "Guid": "g-branch", "Actions": [] }"""),
            ("main", ContentDecoders.ScreenplayKind, """
            {
              "Guid": "g-main",
              "Actions": [
                { "$type": "DialogueAction", "Guid": "a1", "LanguageId": 11, "Break": false, "DisplayMode": "Nvl", "TypingMode": "Instant",
                  "DurationPerChar": 0.1, "Ease": "InSine", "Character": { "$bundle": "story_a", "$asset": "hero" }, "Delay": 0.5 },
                { "$type": "PauseAction", "Guid": "a2", "PauseDuration": 2 },
                { "$type": "HoldingPauseAction", "Guid": "a3", "PauseDuration": 1.5, "Active": false },
                { "$type": "TransitionFlagAction", "Guid": "a4" },
                { "$type": "BlankAction", "Guid": "a5" },
                { "$type": "BranchAction", "Guid": "a6", "BranchInfos": [
                  { "LanguageId": 21, "Screenplays": { "$bundle": "story_a", "$asset": "branch" }, "BranchIndex": 1,
                    "DisplayCondition": "Mainline_ContactEveryoneByMyself", "SelectOperation": 3, "FadeTextColorInsteadOfHide": true,
                    "CustomPosition": true, "AnchoredPosition": [12.5, -4], "DisplayOrder": 2 } ] },
                { "$type": "SingleBranchAction", "Guid": "a7", "Screenplays": { "$bundle": "story_a", "$asset": "branch" } },
                { "$type": "BranchReturnAction", "Guid": "a8" }
              ]
            }
            """));

        var main = bundle.LoadAsset<Screenplays>("main")!;
        var branch = bundle.LoadAsset<Screenplays>("branch");

        Assert.Equal("g-main", main.Guid);
        Assert.Equal(
            new[] { "DialogueAction", "PauseAction", "HoldingPauseAction", "TransitionFlagAction", "BlankAction", "BranchAction", "SingleBranchAction", "BranchReturnAction" },
            main.Actions.Select(a => a.GetType().Name));
        var line = (DialogueAction)main.Actions[0];
        Assert.Equal((11, false, DialogueAction.DisplayModes.Nvl, DialogueAction.TypingModes.Instant, 0.1f, 0.5f), (line.LanguageId, line.Break, line.DisplayMode, line.TypingMode, line.DurationPerChar, line.Delay));
        Assert.Equal(Norvane.Engine.Tweening.Ease.InSine, line.Ease);
        // The reference in the JSON and a direct load by name must give the same Character, not
        // two equal ones.
        Assert.Same(bundle.LoadAsset<Character>("hero"), line.Character);
        Assert.Equal(new[] { 203, 204 }, line.Character!.Aliases);
        // ReferenceCharacter is absent from the JSON, so this pins its default of true. The
        // playing test further down sets it to false for lines that name no character.
        Assert.True(line.ReferenceCharacter);
        Assert.Equal(2f, ((PauseAction)main.Actions[1]).PauseDuration);
        // Active is a setting shared by actions rather than one of the pause's own, and it is read
        // here from the holding pause, the third action.
        Assert.False(main.Actions[2].Active);
        var option = Assert.Single(((BranchAction)main.Actions[5]).BranchInfos);
        Assert.Same(branch, option.Screenplays);
        // DisplayCondition is given by name and SelectOperation as the number 3, so both ways of
        // writing an enum are covered. The position comes from a two-element array.
        Assert.Equal((21, 1, BranchDisplayCondition.Mainline_ContactEveryoneByMyself, BranchSelectOperations.VXR_RefusedToMoveInToHisHouse, true, true, new Vector2(12.5f, -4f), 2),
            (option.LanguageId, option.BranchIndex, option.DisplayCondition, option.SelectOperation, option.FadeTextColorInsteadOfHide, option.CustomPosition, option.AnchoredPosition, option.DisplayOrder));
        Assert.Same(branch, ((SingleBranchAction)main.Actions[6]).Screenplays);
        Assert.Equal("a8", main.Actions[7].Guid);
    }

    [Fact]
    public void AnActionIsOneObjectWhereverItIsReferenced()
    {
        // The first action refers to the id line before the action carrying that id appears, so
        // ids must be resolved across the whole array and not just backwards. The fade action is
        // an asset of its own, which lets two screenplays share it, while an id is looked up
        // within its own file.
        var bundle = Open("story_a",
            ("fade", ContentDecoders.ActionKind, """{ "$type": "PauseAction", "Guid": "fade", "PauseDuration": 1 }"""),
            ("first", ContentDecoders.ScreenplayKind, """
            { "Guid": "g1", "Actions": [
              { "$ref": "line" },
              { "$id": "line", "$type": "DialogueAction", "Guid": "l", "LanguageId": 1 },
              { "$ref": "line" },
              { "$bundle": "story_a", "$asset": "fade" } ] }
            """),
            ("second", ContentDecoders.ScreenplayKind, """{ "Guid": "g2", "Actions": [ { "$bundle": "story_a", "$asset": "fade" } ] }"""));

        var first = bundle.LoadAsset<Screenplays>("first")!;
        var second = bundle.LoadAsset<Screenplays>("second")!;

        Assert.Same(first.Actions[0], first.Actions[1]);
        Assert.Same(first.Actions[0], first.Actions[2]);
        Assert.Same(first.Actions[3], second.Actions[0]);
        Assert.Same(bundle.LoadAsset<ActionBase>("fade"), second.Actions[0]);
        // Loading the same name again returns the object already built.
        Assert.Same(first, bundle.LoadAsset<Screenplays>("first"));
    }

    [Fact]
    public void AStoryThatLoopsBackIsOneGraphOfTheSameObjects()
    {
        // Hub leads to detour and detour back to hub, so loading either one meets a screenplay
        // that is still being read. That reference has to yield the unfinished object; building it
        // anew would never end. Hub also names detour before detour has been added to the bundle.
        var bundle = Open("story_a",
            ("hub", ContentDecoders.ScreenplayKind, """
            { "Guid": "hub", "Actions": [ { "$type": "BranchAction", "Guid": "c", "BranchInfos": [
              { "Screenplays": { "$bundle": "story_a", "$asset": "detour" }, "BranchIndex": 0 } ] } ] }
            """),
            ("detour", ContentDecoders.ScreenplayKind, """
            { "Guid": "detour", "Actions": [ { "$type": "SingleBranchAction", "Guid": "back", "Screenplays": { "$bundle": "story_a", "$asset": "hub" } } ] }
            """));

        // The other tests load synchronously; this one sends the loop through the asynchronous
        // path and settles the task on the fixture.
        var hub = story.Settle(bundle.LoadAssetAsync<Screenplays>("hub"))!;

        var detour = ((BranchAction)hub.Actions[0]).BranchInfos[0].Screenplays!;
        Assert.Same(hub, ((SingleBranchAction)detour.Actions[0]).Screenplays);
        Assert.Same(detour, bundle.LoadAsset<Screenplays>("detour"));
    }

    [Fact]
    public void AReferenceIntoAnOpenDependencyResolvesThere()
    {
        // The bundle referred to has to be open before the chapter is loaded. The faults below
        // include the opposite case, a reference to a bundle that is not open.
        var shared = Open("story_a", ("common", ContentDecoders.ScreenplayKind, """{ "Guid": "common", "Actions": [] }"""));
        var chapter = Open("story_b", ("chapter", ContentDecoders.ScreenplayKind, """
            { "Guid": "chapter", "Actions": [ { "$type": "SingleBranchAction", "Guid": "on", "Screenplays": { "$bundle": "story_a", "$asset": "common" } } ] }
            """));

        var screenplay = chapter.LoadAsset<Screenplays>("chapter")!;

        Assert.Same(shared.LoadAsset<Screenplays>("common"), ((SingleBranchAction)screenplay.Actions[0]).Screenplays);
    }

    /// <summary>
    /// Pairs a faulty screenplay with a part of the message it must give. The first row also checks
    /// the prefix naming the asset and the bundle file; the others start at the path of the field,
    /// such as Actions[0].Screenplays. Where two actions are at fault, the rows fix which is named:
    /// for missing Guids the first, for a repeated id the second.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "Actions": [] }""", "The screenplay s of story_a.bundle: Guid: a non-empty Guid is required" },
        { """{ "Guid": "", "Actions": [] }""", "Guid: a non-empty Guid is required" },
        { """{ "Guid": "g" }""", "Actions: a screenplay's actions are an array" },
        { """{ "Guid": "g", "Actions": [ { "Guid": "x" } ] }""", "Actions[0]: an action names its kind in \"$type\"" },
        { """{ "Guid": "g", "Actions": [ { "$type": "Nope", "Guid": "x" } ] }""", "Actions[0].$type: no action kind is called 'Nope'" },
        { """{ "Guid": "g", "Actions": [ { "$type": "BlankAction" }, { "$type": "BlankAction" } ] }""", "Actions[0].Guid: a non-empty Guid is required" },
        { """{ "Guid": "g", "Actions": [ { "$type": "BlankAction", "Guid": "x", "Dealy": 1 } ] }""", "Actions[0].Dealy: The JSON property 'Dealy' could not be mapped" },
        { """{ "Guid": "g", "Actions": [ { "$ref": "missing" } ] }""", "Actions[0]: no action of this file has the id 'missing'" },
        { """{ "Guid": "g", "Actions": [ { "$id": "a", "$type": "BlankAction", "Guid": "x" }, { "$id": "a", "$type": "BlankAction", "Guid": "y" } ] }""", "Actions[1].$id: the id 'a' is given to two actions" },
        {
            """{ "Guid": "g", "Actions": [ { "$type": "SingleBranchAction", "Guid": "x", "Screenplays": { "$bundle": "story_a", "$asset": "nowhere" } } ] }""",
            "Actions[0].Screenplays: the bundle 'story_a' holds no screenplay 'nowhere'"
        },
        {
            """{ "Guid": "g", "Actions": [ { "$type": "SingleBranchAction", "Guid": "x", "Screenplays": { "$bundle": "closed", "$asset": "s" } } ] }""",
            "Actions[0].Screenplays: the bundle 'closed' is not open"
        },
        { """{ "Guid": "g", "Actions": [ { "$type": "SingleBranchAction", "Guid": "x", "Screenplays": "s" } ] }""", "Actions[0].Screenplays: a reference to a screenplay is {\"$bundle\": name, \"$asset\": name}" },
        { """{ "Guid": "g", "Actions": [ { "$bundle": "story_a" } ] }""", "Actions[0]: a reference to an asset is {\"$bundle\": name, \"$asset\": name}" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyScreenplayNamesItsFieldAndIsNotKept(string json, string message)
    {
        var bundle = Open("story_a", ("s", ContentDecoders.ScreenplayKind, json));

        var fault = Assert.Throws<InvalidDataException>(() => bundle.LoadAsset<Screenplays>("s"));

        // Only containment is checked, so a row may leave out the prefix or the end of a message.
        Assert.Contains(message, fault.Message, StringComparison.Ordinal);
        // The second load must fail as well. If the half-read screenplay had been kept, it would
        // be returned here without an exception.
        Assert.Throws<InvalidDataException>(() => bundle.LoadAsset<Screenplays>("s"));
    }

    [Fact]
    public void AScreenplayFromABundlePlaysThroughTheStory()
    {
        var bundle = Open("story_a",
            ("branch", ContentDecoders.ScreenplayKind, """
            { "Guid": "branch", "Actions": [ { "$type": "DialogueAction", "Guid": "b", "LanguageId": 2, "ReferenceCharacter": false },
              { "$type": "BranchReturnAction", "Guid": "r" } ] }
            """),
            ("main", ContentDecoders.ScreenplayKind, """
            { "Guid": "main", "Actions": [ { "$type": "DialogueAction", "Guid": "a", "LanguageId": 1, "ReferenceCharacter": false },
              { "$type": "BranchAction", "Guid": "c", "BranchInfos": [ { "Screenplays": { "$bundle": "story_a", "$asset": "branch" }, "BranchIndex": 0 } ] } ] }
            """));
        // The two screenplays form a loop in play: main shows a line and a choice, whose option
        // shows a line and returns to the choice.
        story.Load(bundle.LoadAsset<Screenplays>("main")!);
        // One answer is queued, so the choice is settled by itself the first time and stays open
        // when the story comes back to it.
        story.Answers.Enqueue(0);

        story.Click();
        // The first click shows the line of main, the second reaches the choice, and the queued
        // answer leads on into branch.
        story.Click();
        Assert.Equal("branch", story.Stage.CurrentTrack.Screenplays.Guid);
        story.Click();

        Assert.NotNull(story.PendingChoice);
        // The return takes the counters back to the choice, the second program of main, instead of
        // adding the steps made in branch.
        Assert.Equal((2, 2, 0), story.Counters);
        // The entry is looked up by the Guid read from the JSON, and the branch holds two actions,
        // its line and the return.
        Assert.Equal(2, Stage.MaxStepsDic["branch"]);
    }

    /// <summary>
    /// Assets are added in the order given and stored as UTF-8 text under their kind, which has to
    /// match the type later asked for. The name is used without extension in "$bundle" references,
    /// while the file on disk gets .bundle. Faulty JSON passes through here unnoticed and is
    /// reported when the asset is loaded, which the fault tests depend on.
    /// </summary>
    private AssetBundle Open(string name, params (string Asset, string Kind, string Json)[] assets)
    {
        var writer = new AssetBundleWriter();
        foreach (var (asset, kind, json) in assets)
        {
            writer.Add(asset, kind, System.Text.Encoding.UTF8.GetBytes(json));
        }
        // The data folder may not exist yet; creating one that does is harmless.
        Directory.CreateDirectory(story.Engine.DataPath);
        var path = Path.Combine(story.Engine.DataPath, name + ".bundle");
        writer.WriteTo(path);
        return AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;
    }
}
