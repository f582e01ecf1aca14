/*
 * Parses faulty template JSON and checks how GameObjectTemplate.Parse reports it. Each row of
 * Faults goes through one theory, which looks in the TemplateException for a problem with the
 * given field path and message text. A separate test parses a template with three faults to see
 * that they arrive together in one exception, in document order. The component types and the rules
 * for their fields come from TemplateInstantiateTests, so the constructor registers them first.
 */
using Norvane.Engine.Templates;

namespace Norvane.Tests.Engine;

public sealed class TemplateErrorTests : IDisposable
{
    private readonly TestEngine engine = new();

    public TemplateErrorTests()
    {
        // Without this, rows that name Recorder, Table or Marker would meet the unknown type
        // message instead of their own.
        TemplateInstantiateTests.Register();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Each row is the JSON, the exact path of the faulty field and a part of the message. Paths
    /// start below the root object and count from 0, so children[0].components[0].type is the type
    /// of the first child's first component; $ stands for the whole document. Secret is refused
    /// because that property has no setter, while the private field secret behind it is open to
    /// templates, so names are matched with their case. The mood "1" is refused although .NET's own
    /// enum parsing accepts numbers.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // Types and fields
        { """{"name": "R", "children": [{"name": "Panel", "components": [{"type": "Nope"}]}]}""", "children[0].components[0].type", "the component type 'Nope' on 'R/Panel' is not registered" },
        { """{"name": "R", "components": [{"type": "Transform"}]}""", "components[0].type", "not a component" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Nope": 1}}]}""", "components[0].fields.Nope", "Recorder has no template field 'Nope'" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"SeenAtAwake": "x"}}]}""", "components[0].fields.SeenAtAwake", "no template field" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Secret": "x"}}]}""", "components[0].fields.Secret", "no template field" },
        { """{"name": "R", "components": [{"type": "Marker", "enabled": false}]}""", "components[0].enabled", "Marker is not a behaviour" },
        { """{"name": "R", "components": [{"type": "Table", "fields": {"Data": [{"Nope": 1}]}}]}""", "components[0].fields.Data[0].Nope", "Slot has no template field 'Nope'" },
        // Values
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Count": "3"}}]}""", "components[0].fields.Count", "a number that fits Int32" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Count": 1.5}}]}""", "components[0].fields.Count", "a number that fits Int32" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Count": null}}]}""", "components[0].fields.Count", "null is not a value of Int32" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Mood": "1"}}]}""", "components[0].fields.Mood", "the name of a Mood value" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Tint": "red"}}]}""", "components[0].fields.Tint", "a colour" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Items": [1]}}]}""", "components[0].fields.Items[0]", "GameObject field holds null or a reference" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Label": {"$ref": "R"}}}]}""", "components[0].fields.Label", "a String field can't hold a reference" },
        // References
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Target": {"$ref": "R/Nope"}}}]}""", "components[0].fields.Target.$ref", "no object of the template has the path 'R/Nope'" },
        { """{"name": "R", "children": [{"name": "A"}, {"name": "A"}], "components": [{"type": "Recorder", "fields": {"Target": {"$ref": "R/A"}}}]}""", "components[0].fields.Target.$ref", "2 objects of the template have the path 'R/A'" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Partner": {"$ref": "R", "$component": "Table"}}}]}""", "components[0].fields.Partner.$component", "the object 'R' has no component Table" },
        { """{"name": "R", "components": [{"type": "Marker"}, {"type": "Recorder", "fields": {"Partner": {"$ref": "R", "$component": "Marker"}}}]}""", "components[1].fields.Partner", "the component Marker of 'R' is not a Recorder" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Partner": {"$ref": "R/A"}}}], "children": [{"name": "A"}]}""", "components[0].fields.Partner", "the object 'R/A' has no component that is a Recorder" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Target": {"$bundle": "ui", "$asset": "x"}}}]}""", "components[0].fields.Target", "holds an object of the template, not an asset" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Text": {"$ref": "R"}}}]}""", "components[0].fields.Text", "holds an asset, not an object of the template" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Target": {"$ref": "R", "extra": 1}}}]}""", "components[0].fields.Target", "a reference inside the template has only" },
        { """{"name": "R", "components": [{"type": "Recorder", "fields": {"Text": {"$bundle": "ui"}}}]}""", "components[0].fields.Text", "a reference is" },
        // Structure
        { """[]""", "$", "a template is an object" },
        { """{"name": "R", "children": [{"name": "A/B"}]}""", "children[0].name", "can't hold '/'" },
        { """{"name": "R", "children": [{}]}""", "children[0].name", "an object needs a name" },
        { """{"name": "R", "layer": 40}""", "layer", "from 0 to 31" },
        { """{"name": "R", "colour": 1}""", "colour", "unknown member" },
        { """{"name": "R", "transform": {}, "rectTransform": {}}""", "rectTransform", "not both" },
        { """{"name": "R", "rectTransform": {"offsetMin": [0, 0], "sizeDelta": [1, 1]}}""", "rectTransform", "give one or the other" },
        { """{"name": "R", "transform": {"position": [1]}}""", "transform.position", "[x, y] or [x, y, z]" },
        { """{"name": "R", "components": {}}""", "components", "components are an array" },
        { """{"name": "R",""", "$", "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultyTemplatesFailNamingTheTemplateAndTheField(string json, string field, string message)
    {
        // The faults have to surface in Parse itself, before anything is instantiated.
        var error = Assert.Throws<TemplateException>(() => GameObjectTemplate.Parse(json, "Faulty"));

        // The name passed to Parse identifies the template here, not the name of its root object,
        // which is R in many rows.
        Assert.Equal("Faulty", error.Template);
        // The path has to match exactly and the message only in part; other problems may be
        // reported beside it.
        Assert.Contains(error.Problems, p => p.Field == field && p.Message.Contains(message));
        Assert.StartsWith("The template Faulty is not valid:", error.Message);
    }

    /// <summary>
    /// Parsing must go on after a fault: the unknown type of the first component may not hide the
    /// wrong values in the second.
    /// </summary>
    [Fact]
    public void EveryFaultIsToldAtOnce()
    {
        var error = Assert.Throws<TemplateException>(() => GameObjectTemplate.Parse("""
            {"name": "R", "components": [{"type": "Nope"}, {"type": "Recorder", "fields": {"Count": "x", "Label": 1}}]}
            """, "Faulty"));

        // Comparing whole sequences also fixes the order and rules out further problems.
        Assert.Equal(new[] { "components[0].type", "components[1].fields.Count", "components[1].fields.Label" }, error.Problems.Select(p => p.Field));
        // The exception's own text joins field path and message with a colon, so that text alone
        // is enough to find the fault.
        Assert.Contains("components[0].type: the component type 'Nope' on 'R' is not registered for templates", error.Message);
    }
}
