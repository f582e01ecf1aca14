/*
 * Runs the content build tool on a small content folder and checks its exit code, its error text
 * and the bundle it writes. The constructor writes a bundle list, a text asset and a valid dialog
 * template into a folder of its own; tests that need another template overwrite that file before
 * they call Run. A good template must load back from the built bundle and instantiate, and a
 * faulty one must fail the build with an error naming file and field.
 */
using Norvane.Content;
using Norvane.Engine.Assets;
using Norvane.Engine.Templates;
using Recorder = Norvane.Tests.Engine.TemplateInstantiateTests.Recorder;

namespace Norvane.Tests.Engine;

public sealed class TemplateContentCheckTests : IDisposable
{
    private const string ViewFile = "bundles/ui/views/Dialog.template.json";

    private const string View = """
        {
          "name": "Dialog",
          "rectTransform": { "sizeDelta": [400, 200] },
          "components": [ { "type": "Recorder", "fields": {
            "Target": { "$ref": "Dialog/Ok" },
            "Partner": { "$ref": "Dialog/Ok", "$component": "Recorder" },
            "Text": { "$bundle": "common", "$asset": "greeting" } } } ],
          "children": [ { "name": "Ok", "components": [ { "type": "Recorder" } ] } ]
        }
        """;

    private readonly TestEngine engine = new();
    /// <summary>
    /// A new GUID for each test instance keeps tests from sharing files, and Dispose deletes the
    /// whole folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "norvane-templates", Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public TemplateContentCheckTests()
    {
        TemplateInstantiateTests.Register();
        // The template in ui refers to the greeting in common, so both bundles are listed.
        Write("bundles.json", """{ "bundles": [ { "name": "common" }, { "name": "ui", "dependencies": ["common"] } ] }""");
        Write("bundles/common/greeting.txt", "hello");
        Write(ViewFile, View);
    }

    private string Content => Path.Combine(root, "content");

    private string Output => Path.Combine(root, "out");

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void AValidTemplateIsBuiltIntoItsBundleAsATemplateAsset()
    {
        Assert.Equal(0, Run());

        var ui = AssetBundle.LoadFromFile(Path.Combine(Output, "AssetBundles/ui.bundle"), AssetBundle.HeaderSize)!;
        var template = ui.LoadAsset<GameObjectTemplate>("Dialog")!;
        var copy = Instantiator.Instantiate(template);
        Assert.Same(copy.Transform.Find("Ok")!.GameObject, copy.GetComponent<Recorder>()!.Target);
        ui.Unload(true);
    }

    /// <summary>
    /// Each row holds a text to find in View, its replacement, and the expected error, which starts
    /// with the path of the field inside the template.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"$bundle\": \"common\"", "\"$bundle\": \"music\"", "components[0].fields.Text.$bundle: 'music' is not a bundle listed in bundles.json" },
        { "\"$asset\": \"greeting\"", "\"$asset\": \"farewell\"", "components[0].fields.Text.$asset: the bundle common has no asset 'farewell'" },
        { "{ \"$ref\": \"Dialog/Ok\" }", "{ \"$ref\": \"Dialog/Cancel\" }", "components[0].fields.Target.$ref: no object of the template has the path 'Dialog/Cancel'" },
        { "\"$component\": \"Recorder\"", "\"$component\": \"Button\"", "components[0].fields.Partner.$component: the object 'Dialog/Ok' has no component Button" },
        { "\"sizeDelta\": [400, 200]", "\"sizeDelta\": 400", "rectTransform.sizeDelta: a vector is [x, y]" },
        { "\"name\": \"Ok\"", "\"name\": \"Ok\", \"active\": 1", "children[0].active: active is true or false" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyTemplateFailsTheBuildNamingTheFileAndField(string find, string replace, string what)
    {
        // A find text that no longer occurs would leave the template valid, so that is ruled out
        // first.
        Assert.Contains(find, View);
        Write(ViewFile, View.Replace(find, replace));

        Assert.Equal(1, Run());

        // Message and file path have to stand on the same output line.
        var line = errors.ToString().Split('\n').FirstOrDefault(l => l.Contains(what));
        Assert.True(line is not null, $"no error says '{what}':\n{errors}");
        Assert.Contains(Path.Combine(Content, ViewFile), line);
    }

    [Fact]
    public void ComponentTypesAreLeftToTheGame()
    {
        // Replaces the component type and the $component name alike, so the reference still
        // matches; the unknown type name alone must not fail the build.
        Write(ViewFile, View.Replace("Recorder", "OnlyTheGameKnows"));

        Assert.Equal(0, Run());
    }

    private void Write(string file, string text)
    {
        var path = Path.Combine(Content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private int Run() => ContentTool.Run([Content, Output], output, errors);
}
