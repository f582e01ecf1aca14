using BrisalNovel;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using BrisalNovel.Characters;
using Norvane.Content;
using Norvane.Engine.Assets;

namespace Norvane.Tests.Story;

public sealed class StoryContentToolTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "norvane-story-content", Guid.NewGuid().ToString("N"));

    public StoryContentToolTests()
    {
        Write("bundles.json", """
            { "bundles": [ { "name": "story_a" }, { "name": "story_b", "dependencies": ["story_a"] }, { "name": "other" } ] }
            """);
        Write("bundles/story_a/common.screenplay.json", """{ "Guid": "common", "Actions": [ { "$type": "BlankAction", "Guid": "b" } ] }""");
        Write("bundles/story_a/people/hero.character.json", """{ "Id": 3, "NameId": 103 }""");
        Write("bundles/story_a/fade.action.json", """{ "$type": "PauseAction", "Guid": "fade", "PauseDuration": 1 }""");
        Write("bundles/other/elsewhere.screenplay.json", """{ "Guid": "elsewhere", "Actions": [] }""");
        Write("bundles/story_b/main.screenplay.json", """
            { "Guid": "main", "Actions": [
              { "$id": "l", "$type": "DialogueAction", "Guid": "l", "LanguageId": 1, "Character": { "$bundle": "story_a", "$asset": "hero" } },
              { "$ref": "l" },
              { "$bundle": "story_a", "$asset": "fade" },
              { "$type": "BranchAction", "Guid": "c", "BranchInfos": [ { "Screenplays": { "$bundle": "story_a", "$asset": "common" }, "BranchIndex": 0 } ] }
            ] }
            """);
    }

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void StoryAssetsAreBuiltUnderTheirKindsAndLoadAcrossBundles()
    {
        var result = Build();

        Assert.Empty(result.Errors);
        var shared = Open("story_a");
        var chapter = Open("story_b");
        var main = chapter.LoadAsset<Screenplays>("main")!;
        Assert.Same(main.Actions[0], main.Actions[1]);
        Assert.Same(shared.LoadAsset<Character>("hero"), ((DialogueAction)main.Actions[0]).Character);
        Assert.Same(shared.LoadAsset<ActionBase>("fade"), main.Actions[2]);
        Assert.Same(shared.LoadAsset<Screenplays>("common"), ((BranchAction)main.Actions[3]).BranchInfos[0].Screenplays);
        shared.Unload(true);
        chapter.Unload(true);
    }

    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "bundles/story_a/common.screenplay.json", """{ "Actions": [] }""", "Guid", "a non-empty Guid is required" },
        { "bundles/story_a/common.screenplay.json", """{ "Guid": "g", "Actions": [ { "$type": "BlankAction" } ] }""", "Actions[0].Guid", "a non-empty Guid is required" },
        { "bundles/story_a/common.screenplay.json", """{ "Guid": "g", "Actions": [ { "Guid": "x" } ] }""", "Actions[0].$type", "an action names its kind in \"$type\"" },
        { "bundles/story_a/common.screenplay.json", """{ "Guid": "g", "Actions": {} }""", "Actions", "a screenplay's actions are an array" },
        { "bundles/story_a/fade.action.json", """{ "$type": "PauseAction" }""", "Guid", "a non-empty Guid is required" },
        { "bundles/story_a/common.screenplay.json", """{ "Guid": "g", "Actions": [ { "$ref": "nobody" } ] }""", "Actions[0]", "{\"$ref\": id} with the id of one of them" },
        {
            "bundles/story_a/common.screenplay.json",
            """{ "Guid": "g", "Actions": [ { "$id": "a", "$type": "BlankAction", "Guid": "1" }, { "$id": "a", "$type": "BlankAction", "Guid": "2" } ] }""",
            "Actions[1].$id", "the id 'a' is given to two actions"
        },
        {
            "bundles/story_a/common.screenplay.json",
            """{ "Guid": "g", "Actions": [ { "$type": "SingleBranchAction", "Guid": "s", "Screenplays": { "$bundle": "story_a", "$asset": "gone" } } ] }""",
            "Actions[0].Screenplays.$asset", "the bundle story_a has no asset 'gone'"
        },
        {
            "bundles/story_a/common.screenplay.json",
            """{ "Guid": "g", "Actions": [ { "$type": "SingleBranchAction", "Guid": "s", "Screenplays": { "$bundle": "other", "$asset": "elsewhere" } } ] }""",
            "Actions[0].Screenplays.$bundle", "the bundle story_a does not depend on other"
        },
        {
            "bundles/story_a/common.screenplay.json",
            """{ "Guid": "g", "Actions": [ { "$type": "SingleBranchAction", "Guid": "s", "Screenplays": { "$bundle": "story_a", "$asset": "hero" } } ] }""",
            "Actions[0].Screenplays.$asset", "'hero' of story_a is a character, not a screenplay"
        },
        { "bundles/story_a/common.screenplay.json", """{ "Guid": "g", "Actions": [ { "$bundle": "story_a", "$asset": "common" } ] }""", "Actions[0].$asset", "is a screenplay, not an action" },
        {
            "bundles/story_a/common.screenplay.json",
            """{ "Guid": "g", "Actions": [ { "$type": "BranchAction", "Guid": "c", "BranchInfos": [ { "BranchIndex": 0 } ] } ] }""",
            "Actions[0].BranchInfos[0].Screenplays", "an option names the screenplay it leads into"
        },
        { "bundles/story_a/common.screenplay.json", """{ "Guid": "g", "Actions": [ { "$type": "BlankAction", "Guid": "b" }, { "$type": "FadeOutAction", "Guid": "f" } ] }""", "Actions[1].$type", "no action kind is called 'FadeOutAction'" },
        { "bundles/story_a/fade.action.json", """{ "$type": "Stage", "Guid": "fade" }""", "$type", "no action kind is called 'Stage'" },
        { "bundles/story_a/common.screenplay.json", """{ "Guid": "g", "Actions": [ { "$type": "BranchAction", "Guid": "c", "BranchInfos": [] } ] }""", "Actions[0].BranchInfos", "a choice offers at least one option" },
        { "bundles/story_a/common.screenplay.json", """{ "Guid": "g", "Actions": [ { "$type": "BranchAction", "Guid": "c" } ] }""", "Actions[0].BranchInfos", "a choice offers at least one option" },
        { "bundles/story_a/people/hero.character.json", """{ "NameId": 1 }""", "Id", "a character has an integer Id and NameId" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultNamesTheFileAndTheField(string file, string json, string field, string message)
    {
        Write(file, json);

        var result = Build();

        var error = Assert.Single(result.Errors);
        Assert.Equal(Path.Combine(root, "content", file), error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    // The tool is built before the game, so it keeps the names of the action kinds itself: they must be the game's.
    [Fact]
    public void TheToolKnowsExactlyTheGamesActionKinds() =>
        Assert.Equal(BrisalNovel.Content.ContentDecoders.ActionKinds.Keys.Order(StringComparer.Ordinal), StoryContentCheck.ActionKindNames.Order(StringComparer.Ordinal));

    private ContentBuildResult Build() => new ContentBuilder(Path.Combine(root, "content"), Path.Combine(root, "out")).Build();

    private AssetBundle Open(string bundle) =>
        AssetBundle.LoadFromFile(Path.Combine(root, "out", ContentBuilder.AssetBundlesFolder, bundle + ContentBuilder.BundleExtension), AssetBundle.HeaderSize)!;

    private void Write(string file, string text)
    {
        var path = Path.Combine(root, "content", file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
