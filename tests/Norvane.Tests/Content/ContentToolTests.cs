/*
 * Runs the content tool end to end on a small content tree in a temporary folder and checks its
 * exit code, its error lines and the bundles it writes. The constructor lays down a tree that
 * builds without faults; a test then changes source files, calls Run, and either opens the results
 * with Open or reads the captured errors. Content and output are sibling folders under one root,
 * so a build that must write nothing is recognised by the missing output folder. Expected messages
 * contain indexes and names taken from the fixture texts, so an edit to those texts has to be
 * carried into the tests.
 */
using Norvane.Content;
using Norvane.Engine.Assets;

namespace Norvane.Tests.Content;

public sealed class ContentToolTests : IDisposable
{
    /// <summary>
    /// The order counts: the manifest test expects the bundles as listed, and the faults address
    /// them by index, with common as bundles[1] and ui as bundles[2]. Story reaches common only
    /// through ui, which gives the tests an indirect dependency to resolve.
    /// </summary>
    private const string BundleList = """
        {
          "bundles": [
            { "name": "language_config" },
            { "name": "common" },
            { "name": "ui", "dependencies": ["common"] },
            { "name": "story", "dependencies": ["ui", "language_config"] }
          ]
        }
        """;

    /// <summary>
    /// Covers the forms a valid map may take: entries with and without ids and types, a composite
    /// binding followed directly by its two parts, and bindings that name their action either by
    /// name or by id. The id in Hidden is written in capitals on the action and in small letters on
    /// the binding, so ids must match whatever their case.
    /// </summary>
    private const string InputMap = """
        {
          "name": "Controls",
          "maps": [
            {
              "name": "Play", "id": "24734f0d-ab47-47d3-93e2-396bfc311e9c",
              "actions": [ { "name": "Next", "type": "Button", "id": "eacda686-dda6-4582-ace7-9ef48ca8ba47" } ],
              "bindings": [
                { "path": "<Keyboard>/space", "action": "Next", "id": "846f3804-d17c-4659-b841-5be9848372e1" },
                { "name": "One Modifier", "path": "OneModifier", "action": "Next", "isComposite": true },
                { "name": "modifier", "path": "<Keyboard>/ctrl", "action": "Next", "isPartOfComposite": true },
                { "name": "binding", "path": "<Keyboard>/s", "action": "Next", "isPartOfComposite": true }
              ]
            },
            {
              "name": "Hidden",
              "actions": [ { "name": "Recover", "id": "0C62A74F-59D2-494A-80DB-BFA4BA0CDEFE" } ],
              "bindings": [ { "path": "<Keyboard>/h", "action": "Recover" }, { "path": "<Keyboard>/escape", "action": "0c62a74f-59d2-494a-80db-bfa4ba0cdefe" } ]
            }
          ],
          "controlSchemes": []
        }
        """;

    /// <summary>
    /// Relative to the content folder, as Write takes it; the fault cases also use it as the path
    /// that the error line must contain.
    /// </summary>
    private const string InputMapFile = "resources/Controls.inputmap.json";

    private readonly TestEngine engine = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so the fresh GUID gives every case its own
    /// tree and no case sees another's output.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "norvane-content", Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public ContentToolTests()
    {
        Write("bundles.json", BundleList);
        // Both languages carry the same id, because an id found in only one of them fails the
        // build.
        Write("bundles/language_config/language.json", """{ "Chs": { "1": "你好" }, "En": { "1": "Hello" } }""");
        Write("bundles/common/palette.json", """{ "ink": "#202020" }""");
        Write("bundles/ui/views/title.txt", "Title view");
        // An empty file that must not turn into an asset: the ui bundle is later expected to hold
        // nothing but the title.
        Write("bundles/ui/.gitkeep", "");
        Write("bundles/story/prologue.json", """{ "lines": [1] }""");
        Write("resources/GameInternalSettings.json", """{ "ArchiveVersion": 1 }""");
        Write(InputMapFile, InputMap);
    }

    private string Content => Path.Combine(root, "content");

    private string Output => Path.Combine(root, "out");

    /// <summary>
    /// The recursive delete would throw if the root did not exist, but the constructor has created
    /// it by writing the fixture.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Paths are relative to the content folder. A null text deletes the file, which lets a fault
    /// case stand for a missing source; any other text replaces the file and creates the folders it
    /// needs.
    /// </summary>
    private void Write(string file, string? text)
    {
        var path = Path.Combine(Content, file);
        if (text is null)
        {
            File.Delete(path);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Returns the tool's exit code. The two writers live as long as the test, so a second run in
    /// the same test adds its messages to those of the first.
    /// </summary>
    private int Run() => ContentTool.Run([Content, Output], output, errors);

    /// <summary>
    /// The path is relative to the output folder. A bundle that fails to load comes back as null
    /// past the compiler's check and shows up as a null reference at its first use.
    /// </summary>
    private AssetBundle Open(string file) => AssetBundle.LoadFromFile(Path.Combine(Output, file), AssetBundle.HeaderSize)!;

    /// <summary>
    /// The data asset lies in ui, which depends on common but not on story. That story depends on
    /// ui does not help: a reference may only follow dependencies in their own direction. In the
    /// story case the bundle is what gets reported, although story has no 'faces' either. A null
    /// error marks the case that must build.
    /// </summary>
    [Theory]
    [InlineData("""{ "$bundle": "common", "$asset": "faces", "$sprite": "smile" }""", null)]
    [InlineData("""{ "$bundle": "common", "$asset": "faces", "$sprite": "frown" }""", "Face.$sprite: the atlas 'faces' of common has no sprite 'frown'")]
    [InlineData("""{ "$bundle": "common", "$asset": "faces" }""", "Face.$asset: the bundle common has no picture 'faces'")]
    [InlineData("""{ "$bundle": "story", "$asset": "faces", "$sprite": "smile" }""", "Face.$bundle: the bundle ui does not depend on story, so it may not be open")]
    [InlineData("""{ "$bundle": "common" }""", "Face: a sprite is")]
    public void SpritesNamedInDataAssetsMustBeInABundleThatIsOpenWithThem(string reference, string? error)
    {
        // The atlas holds only 'smile', so 'frown' misses. Without $sprite the same name is looked
        // up as a picture, which an atlas is not.
        Write("bundles/common/faces.atlas.json", """{ "sprites": [ { "name": "smile", "width": 4, "height": 4, "layers": [ { "shape": "fill", "color": "#FFFFFF" } ] } ] }""");
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON.
        Write("bundles/ui/look.asset.json", $$"""{ "$type": "Look", "Face": {{reference}} }""");

        Assert.Equal(error is null ? 0 : 1, Run());

        if (error is not null)
        {
            Assert.Contains(error, errors.ToString());
            Assert.Contains("look.asset.json", errors.ToString());
        }
    }

    /// <summary>
    /// The reference sits inside an array, so the expected field paths carry the index, as in
    /// Cast[0].Character. 'faces' does exist in common, but as an atlas, which shows that the kind
    /// of asset is checked and not just its name. The last case shows that a character reference
    /// takes no $sprite.
    /// </summary>
    [Theory]
    [InlineData("""{ "$bundle": "common", "$asset": "hero" }""", null)]
    [InlineData("""{ "$bundle": "common", "$asset": "faces" }""", "Cast[0].Character.$asset: the bundle common has no character 'faces'")]
    [InlineData("""{ "$bundle": "story", "$asset": "hero" }""", "Cast[0].Character.$bundle: the bundle ui does not depend on story, so it may not be open")]
    [InlineData("""{ "$bundle": "common", "$asset": "hero", "$sprite": "smile" }""", "Cast[0].Character: a character is")]
    public void CharactersNamedInDataAssetsMustBeCharactersOfABundleOpenWithThem(string reference, string? error)
    {
        Write("bundles/common/faces.atlas.json", """{ "sprites": [ { "name": "smile", "width": 4, "height": 4, "layers": [ { "shape": "fill", "color": "#FFFFFF" } ] } ] }""");
        Write("bundles/common/hero.character.json", """{ "Id": 1, "NameId": 2 }""");
        Write("bundles/ui/cast.asset.json", $$"""{ "$type": "Cast", "Cast": [ { "Character": {{reference}} } ] }""");

        Assert.Equal(error is null ? 0 : 1, Run());

        if (error is not null)
        {
            Assert.Contains(error, errors.ToString());
        }
    }

    [Fact]
    public void BuildsEveryBundleTheManifestAndTheResources()
    {
        Assert.Equal(0, Run());

        // The manifest is stored in a bundle named like its folder, without the .bundle ending.
        var manifestBundle = Open("AssetBundles/AssetBundles");
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        Assert.Equal(new[] { "language_config.bundle", "common.bundle", "ui.bundle", "story.bundle" }, manifest.GetAllAssetBundles());
        // Direct dependencies come first, in the order listed, then those reached through them:
        // story names ui and language_config, and ui brings in common.
        Assert.Equal(new[] { "ui.bundle", "language_config.bundle", "common.bundle" }, manifest.GetAllDependencies("story.bundle"));
        var ui = Open("AssetBundles/ui.bundle");
        // The asset name drops both the folder 'views' and the file ending, and the .gitkeep file
        // leaves no entry.
        Assert.Equal(new[] { "title" }, ui.GetAllAssetNames());
        Assert.Equal("Title view", ui.LoadAsset<TextAsset>("title")?.Text);
        var resources = Open("resources.bundle");
        Assert.Contains("ArchiveVersion", resources.LoadAsset<TextAsset>("GameInternalSettings")?.Text);
        // The input map is checked during the build but must come back character for character,
        // not rewritten.
        Assert.Equal(InputMap, resources.LoadAsset<TextAsset>("Controls")?.Text);
        foreach (var bundle in new[] { manifestBundle, ui, resources })
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void AnOggFileBecomesAClipOfItsBundleKeptCompressed()
    {
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Audio", "tone.ogg"));
        // Written directly because Write takes only text; the folder is already there from the
        // palette.
        File.WriteAllBytes(Path.Combine(Content, "bundles/common/tone.ogg"), ogg);

        Assert.Equal(0, Run());

        var common = Open("AssetBundles/common.bundle");
        var clip = common.LoadAsset<Norvane.Engine.Audio.AudioClip>("tone");
        Assert.Equal((2, 8000), (clip?.Channels, clip?.Frequency));
        common.Unload(true);
        // The limit of 3200 bytes applies to the whole bundle, palette included; staying under it
        // is the evidence that the clip was not stored decoded.
        Assert.True(new FileInfo(Path.Combine(Output, "AssetBundles/common.bundle")).Length < 800 * 4);
    }

    [Fact]
    public void ARebuildRemovesBundlesNoLongerListed()
    {
        Assert.Equal(0, Run());
        // The text to replace must match the story entry in BundleList exactly, since Replace
        // leaves the list unchanged when it finds nothing.
        Write("bundles.json", BundleList.Replace("""{ "name": "story", "dependencies": ["ui", "language_config"] }""", """{ "name": "spare" }"""));
        // The folder has to move along with the list entry: a listed bundle without a folder and a
        // folder without a listed bundle both fail the build.
        Directory.Move(Path.Combine(Content, "bundles/story"), Path.Combine(Content, "bundles/spare"));

        // This run writes into the same output folder as the first, which is why the old
        // story.bundle is there to be removed.
        Assert.Equal(0, Run());

        Assert.False(File.Exists(Path.Combine(Output, "AssetBundles/story.bundle")));
        Assert.True(File.Exists(Path.Combine(Output, "AssetBundles/spare.bundle")));
    }

    // The fixture's input map with one piece of it replaced.
    private static string InputMapWith(string from, string to) =>
        InputMap.Contains(from, StringComparison.Ordinal) ? InputMap.Replace(from, to, StringComparison.Ordinal) : throw new ArgumentException($"The input map has no '{from}'.", nameof(from));

    /// <summary>
    /// Each row gives the file to write, its text (null deletes it), the place and the message
    /// expected. Only invalid JSON carries a line and column: in '{ "ink": }' the tenth character
    /// is the brace found where a value should be, hence (1,10). Other faults name the field. Map
    /// and action names clash regardless of case, as 'play' with 'Play'. An action is looked up
    /// only in its own map, so 'Next' is unknown in Hidden. An id may not be shared even between a
    /// binding and an action.
    /// </summary>
    public static TheoryData<string, string?, string, string> Faults => new()
    {
        { "bundles.json", "{ \"bundles\": [\n  { \"name\": \"common\" }\n  { \"name\": \"ui\" }\n] }", "bundles.json(3,3)", "invalid JSON" },
        { "bundles.json", BundleList.Replace("\"common\" }", "\"Common\" }"), "bundles.json", "bundles[1].name: 'Common'" },
        { "bundles.json", BundleList.Replace("[\"common\"]", "[\"shared\"]"), "bundles.json", "bundles[2].dependencies[0]: 'shared' is not a listed bundle" },
        { "bundles.json", BundleList.Replace("{ \"name\": \"common\" }", "{ \"name\": \"common\", \"dependencies\": [\"story\"] }"), "bundles.json", "bundles[1].dependencies: dependency cycle common -> story -> ui -> common" },
        { "bundles.json", BundleList.Replace("\"dependencies\": [\"common\"]", "\"dependecies\": [\"common\"]"), "bundles.json", "bundles[2].dependecies: unknown member" },
        { "bundles.json", BundleList.Replace("{ \"name\": \"common\" }", "{ \"name\": \"common\" }, { \"name\": \"music\" }"), "bundles.json", "bundles[2].name: no folder bundles/music" },
        { "bundles/extra/notes.txt", "stray", "bundles/extra", "not a bundle listed" },
        { "bundles/common/palette.json", "{ \"ink\": }", "bundles/common/palette.json(1,10)", "invalid JSON" },
        { "bundles/common/logo.png", "png", "bundles/common/logo.png", "no compiler takes files ending in '.png'" },
        { "bundles/common/palette.txt", "twice", "bundles/common/palette.txt", "the asset name 'palette' is also taken" },
        { "resources/broken.json", "[", "resources/broken.json(1,2)", "invalid JSON" },
        { "bundles/language_config/language.json", "{ \"Chs\": { \"one\": \"一\" }, \"En\": { } }", "bundles/language_config/language.json", "Chs.one: a text id is a decimal integer" },
        { "bundles/language_config/language.json", "{ \"Chs\": { \"1\": \"一\", \"2\": \"二\" }, \"En\": { \"1\": \"one\" } }", "bundles/language_config/language.json", "En.2: missing" },
        { "bundles/language_config/language.json", "{ \"Chs\": { \"1\": 1 } }", "bundles/language_config/language.json", "Chs.1: a text is a string" },
        { "bundles/language_config/language.json", "{ \"Chs\": { \"1\": \"一\" } }", "bundles/language_config/language.json", "En: an object of texts by id is required" },
        { "bundles.json", null, "bundles.json", "the bundle list is missing" },
        { "bundles/common/theme.ogg", "not vorbis", "bundles/common/theme.ogg", "The clip theme is not an OGG Vorbis file." },
        { InputMapFile, InputMapWith("\"name\": \"Controls\",", ""), InputMapFile, "name: an input map has a name" },
        { InputMapFile, """{ "name": "Controls", "maps": {} }""", InputMapFile, "maps: an input map lists its maps in an array" },
        { InputMapFile, InputMapWith("\"controlSchemes\": []", "\"controlSchemes\": [ 3 ]"), InputMapFile, "controlSchemes[0]: an object is required" },
        { InputMapFile, InputMapWith("\"name\": \"Hidden\"", "\"name\": \"play\""), InputMapFile, "maps[1].name: the map name 'play' is given twice" },
        { InputMapFile, InputMapWith("\"name\": \"Recover\",", "\"name\": \"Recover\", \"type\": \"Lever\","), InputMapFile, "maps[1].actions[0].type: 'Lever' is no action type" },
        { InputMapFile, InputMapWith("\"actions\": [ { \"name\": \"Recover\"", "\"actions\": [ { \"name\": \"recover\" }, { \"name\": \"Recover\""), InputMapFile, "maps[1].actions[1].name: the action name 'Recover' is given twice in its map" },
        { InputMapFile, InputMapWith("\"action\": \"Recover\"", "\"action\": \"Jump\""), InputMapFile, "maps[1].bindings[0].action: its map has no action 'Jump'" },
        { InputMapFile, InputMapWith("\"action\": \"Recover\"", "\"action\": \"Next\""), InputMapFile, "maps[1].bindings[0].action: its map has no action 'Next'" },
        { InputMapFile, InputMapWith("\"path\": \"<Keyboard>/h\", ", ""), InputMapFile, "maps[1].bindings[0].path: a binding has a control path" },
        { InputMapFile, InputMapWith("\"path\": \"<Keyboard>/h\"", "\"path\": 7"), InputMapFile, "maps[1].bindings[0].path: a text is required" },
        { InputMapFile, InputMapWith("\"path\": \"OneModifier\", \"action\": \"Next\", \"isComposite\": true", "\"path\": \"<Keyboard>/tab\", \"action\": \"Next\""), InputMapFile, "maps[0].bindings[2].isPartOfComposite: a composite part follows its composite or another part" },
        { InputMapFile, InputMapWith("\"isComposite\": true", "\"isComposite\": \"yes\""), InputMapFile, "maps[0].bindings[1].isComposite: true or false is required" },
        { InputMapFile, InputMapWith("\"id\": \"24734f0d-ab47-47d3-93e2-396bfc311e9c\"", "\"id\": \"play\""), InputMapFile, "maps[0].id: 'play' is not a GUID" },
        { InputMapFile, InputMapWith("\"id\": \"846f3804-d17c-4659-b841-5be9848372e1\"", "\"id\": \"eacda686-dda6-4582-ace7-9ef48ca8ba47\""), InputMapFile, "maps[0].bindings[0].id: the id is also given to maps[0].actions[0]" },
    };

    /// <summary>
    /// The fixture without the row's change builds cleanly, so the failure comes from that one
    /// file. For the composite row, the header becomes a plain binding, and the fault is reported
    /// on the part behind it, bindings[2], which no longer has a composite to follow.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultFailsTheBuildNamingTheFileAndField(string file, string? text, string where, string what)
    {
        Write(file, text);

        Assert.Equal(1, Run());

        // The message is searched for first, and the path must then stand in that same line; a
        // path and a message from two different errors would not pass.
        var line = errors.ToString().Split('\n').FirstOrDefault(l => l.Contains(what));
        Assert.True(line is not null, $"no error says '{what}':\n{errors}");
        Assert.Contains(Path.Combine(Content, where), line);
        // The root is new for each case, so a missing folder proves that the fault stopped the
        // build before it wrote anything.
        Assert.False(Directory.Exists(Output));
    }
}
