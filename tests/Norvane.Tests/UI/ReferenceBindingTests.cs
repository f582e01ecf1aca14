/*
 * Checks how item presenters get their fields from a template. Each test registers JSON with the
 * UIScene, instantiates it or creates an item from it, and then compares the fields with the live
 * objects and with the warnings and errors the scene gathered. The first tests look at the
 * ReferenceCollector table alone, the middle ones at fields and nested presenters bound through
 * that table, and the last ones at UIItemSelector parameters, which are matched to fields by name.
 * The presenter classes and their initial field values are part of the checks, so template and
 * class must change together.
 */
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Tests.UI;

public sealed class ReferenceBindingTests : IDisposable
{
    /// <summary>
    /// Selectors name their class by full name, so the JSON takes it from the type and survives a
    /// rename or a move.
    /// </summary>
    private static readonly string Item = typeof(RecordingItem).FullName!;

    /// <summary>Slots of every kind over a small tree: an item nested in an item, an item of a class that does not exist, one of a base class.</summary>
    private static readonly string BindingJson = $$"""
        {
          "name": "Root", "rectTransform": {},
          "components": [
            { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(BindingItem).FullName}}" } },
            { "type": "ReferenceCollector", "fields": { "data": [
              { "key": "Panel", "sceneObject": { "$ref": "Root/Panel" } },
              { "key": "Comp", "sceneObject": { "$ref": "Root/Panel", "$component": "Image" } },
              { "key": "Rows", "IsList": true, "sceneObjectList": [ { "$ref": "Root/Panel" }, { "$ref": "Root/Panel/Plain" } ] },
              { "key": "Empty", "IsList": true, "sceneObjectList": [] },
              { "key": "Child", "sceneObject": { "$ref": "Root/Panel/Child" } },
              { "key": "Items", "IsList": true, "sceneObjectList": [
                { "$ref": "Root/Panel/Child" }, { "$ref": "Root/Panel/Plain" }, { "$ref": "Root/Ghost" }, { "$ref": "Root/Other" } ] },
              { "key": "Ghost", "sceneObject": { "$ref": "Root/Ghost" } }
            ] } }
          ],
          "children": [
            { "name": "Panel", "rectTransform": {}, "components": [ { "type": "Image" } ], "children": [
              { "name": "Child", "rectTransform": {}, "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(DerivedItem).FullName}}" } } ],
                "children": [ { "name": "Inner", "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "{{Item}}" } } ] } ] },
              { "name": "Plain", "rectTransform": {} }
            ] },
            { "name": "Ghost", "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "Nowhere.Ghost" } } ] },
            { "name": "Other", "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(BaseItem).FullName}}" } } ] }
          ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the warnings and errors read
    /// below come from one test only.
    /// </summary>
    private readonly UIScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Four entries share key "A", two single and two lists. Single and list slots are counted
    /// apart, so the first of each kind is kept and the second of each gives one warning, two in
    /// all.
    /// </summary>
    [Fact]
    public void TheFirstEntryOfAKeyWinsPerSlotKindAndEachLaterOneWarns()
    {
        var template = scene.Template("Table", """
            {
              "name": "Root",
              "components": [ { "type": "ReferenceCollector", "fields": { "data": [
                { "key": "A", "sceneObject": { "$ref": "Root/First" } },
                { "key": "A", "sceneObject": { "$ref": "Root/Second" } },
                { "key": "A", "IsList": true, "sceneObjectList": [ { "$ref": "Root/Second" }, { "$ref": "Root/First", "$component": "UIEnableNotifier" } ] },
                { "key": "A", "IsList": true, "sceneObjectList": [] }
              ] } } ],
              "children": [ { "name": "First", "components": [ { "type": "UIEnableNotifier" } ] }, { "name": "Second" } ]
            }
            """);
        // Read for its effect alone, before the template is instantiated; the value itself is not
        // needed.
        _ = scene.Scope;

        var root = Instantiator.Instantiate(template);
        var table = root.GetComponent<ReferenceCollector>()!;

        Assert.Same(root.Transform.Find("First")!.GameObject, table.Get<GameObject>("A"));
        // The slot holds the object First, which does carry a UIEnableNotifier, yet the table does
        // not look the component up. A slot answers only for the type it stores.
        Assert.Null(table.Get<UIEnableNotifier>("A"));
        Assert.Null(table.Get<GameObject>("B"));
        var asObjects = table.GetList<GameObject>("A")!;
        // The second element refers to a component, so it reads as null here but keeps its place.
        // Read as notifiers below, the same list gives null first and the component second.
        Assert.Equal(new[] { "Second", null }, asObjects.Select(o => o?.Name));
        var asNotifiers = table.GetList<UIEnableNotifier>("A")!;
        Assert.Equal(2, asNotifiers.Count);
        Assert.Null(asNotifiers[0]);
        Assert.Same(root.Transform.Find("First")!.GameObject.GetComponent<UIEnableNotifier>(), asNotifiers[1]);
        Assert.Null(table.GetList<GameObject>("B"));
        // Both lines have the same text: one is for the second single entry, the other for the
        // second list, which counts as a duplicate although it is empty.
        Assert.Equal(new[] { "SceneObject Root上 ReferenceCollector脚本有重复Key: A", "SceneObject Root上 ReferenceCollector脚本有重复Key: A" }, scene.Warnings);

        // A copy of a live tree rebuilds its own tables, pointing into the copy.
        var copy = Instantiator.Instantiate(root);
        Assert.Same(copy.Transform.Find("First")!.GameObject, copy.GetComponent<ReferenceCollector>()!.Get<GameObject>("A"));
    }

    [Fact]
    public void ADuplicateFoundOffTheFrameThreadIsLoggedOnTheFrameThread()
    {
        var template = scene.Template("Table", """{ "name": "Root", "components": [ { "type": "ReferenceCollector" } ] }""");
        _ = scene.Scope;
        var table = Instantiator.Instantiate(template).GetComponent<ReferenceCollector>()!;
        // The cast gives the null a type, which settles the constructor call as one for a single
        // slot.
        var entry = new ReferenceCollectorData("Twice", (EngineObject?)null);

        var worker = new Thread(() => ReferenceCollector.HandleException(entry, table));
        worker.Start();
        // Once the thread is joined HandleException has returned, so the empty warnings below show
        // that the message was put off, not that the thread was still running.
        worker.Join();
        // An argument of a foreign type has to be ignored: it may neither throw nor log.
        ReferenceCollector.InvokeMethod("not a carrier");
        Assert.Empty(scene.Warnings);

        scene.Engine.Step();
        Assert.Equal(new[] { "SceneObject Root上 ReferenceCollector脚本有重复Key: Twice" }, scene.Warnings);
    }

    /// <summary>
    /// The key picks the slot and the field's type decides what is taken from it. Fields that share
    /// a key, such as the three for "Panel", can therefore end up with different results.
    /// </summary>
    [Fact]
    public void MarkedFieldsAreBoundFromTheTableBySlotAndFieldType()
    {
        scene.Template("Binding", BindingJson);
        var item = scene.CreateItem<BindingItem>("Binding");
        var panel = item.SceneObject!.Transform.Find("Panel")!.GameObject;
        var plain = panel.Transform.Find("Plain")!.GameObject;

        Assert.Same(panel, item.Panel);
        Assert.Same(panel.GetComponent<Image>(), item.PanelImage);
        // Panel has an Image but no Button, so the field is null, and the check on "Panel" further
        // down shows that this is not logged.
        Assert.Null(item.PanelButton);
        // The "Comp" slot stores the Image itself, not its object. A component field is served
        // from an object slot, so even a matching component leaves it null.
        Assert.Null(item.CompImage);
        Assert.Equal(new[] { panel, plain }, item.Rows);
        // Plain has no Image, and its null stays in the list so that the positions still match
        // Rows.
        Assert.Equal(new[] { panel.GetComponent<Image>(), null }, item.RowImages);
        // Comparing the instance proves that the binder left the initial list alone. An empty list
        // in the table and a key that is absent are treated alike, each with a warning.
        Assert.Same(BindingItem.Unbound, item.Empty);
        Assert.Same(BindingItem.Unbound, item.Missing);
        Assert.Same(panel, item.Inherited);
        // It has the same key and type as the inherited field above, but it is private to the base
        // class and so is not bound.
        Assert.Null(item.HiddenInBase);

        Assert.Contains("未找到名为Empty对应的List<SceneObject>", scene.Warnings);
        Assert.Contains("未找到名为Missing对应的List<SceneObject>", scene.Warnings);
        Assert.Contains($"[{item}] 在初始化UIInitField标签字段时没有在程序集中找到字段类型 Nowhere.Ghost，是否缺少了该脚本", scene.Warnings);
        Assert.DoesNotContain(scene.Warnings, w => w.Contains("Panel", StringComparison.Ordinal));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void NestedItemsGetOnePresenterEachInAChildScopeOfTheirCreator()
    {
        scene.Template("Binding", BindingJson);
        var item = scene.CreateItem<BindingItem>("Binding");

        // The class the selector names, whatever the field declares; one presenter however often it is asked for.
        var child = Assert.IsType<DerivedItem>(item.ChildAsBase);
        Assert.Same(child, item.Child);
        // The selector on Ghost names a class that does not exist, so there is no presenter to
        // bind.
        Assert.Null(item.Ghost);
        var other = item.SceneObject!.Transform.Find("Other")!.GameObject;
        // The slot lists Child, Plain, Ghost and Other. Plain has no selector and Ghost no class,
        // so both are dropped and the list closes up to two, unlike Rows, which keeps nulls.
        Assert.Equal(new[] { child.SceneObject!.Name, "Other" }, item.Items!.Select(i => i.SceneObject!.Name));
        Assert.Same(child, item.Items![0]);

        // Only the direct items are the creator's; an item binds its own subtree.
        Assert.Equal(new UIObject[] { child, item.Items[1] }, item.ChildrenUIList.Keys);
        Assert.Same(other, item.Items[1].SceneObject);
        // Inner stands in no table, yet it gets a presenter, and that presenter belongs to Child
        // rather than to the outer item.
        var inner = Assert.IsType<RecordingItem>(Assert.Single(child.ChildrenUIList.Keys));
        Assert.Equal("Inner", inner.SceneObject!.Name);
        Assert.DoesNotContain(item.ChildrenUIList.Keys, p => p is BindingItem);
        Assert.All(item.ChildrenUIList.Keys, p => Assert.False(p.FromBundle));

        // The children live in scopes below the creator's and go with it.
        item.Scope!.Dispose();
        Assert.Equal(EnumViewState.Disposed, child.UIState);
        Assert.Equal(EnumViewState.Disposed, inner.UIState);
        Assert.Equal(EnumViewState.Disposed, item.UIState);
        Assert.False(item.SceneObject.IsAlive);
        // Only the item that was created through the scene is handed back; the nested ones are
        // disposed without a release of their own.
        Assert.Equal(new UIObject[] { item }, scene.UI.Released);
    }

    /// <summary>
    /// A missing table is an error, not a warning. Fields keep their initial values, null for Panel
    /// and the shared list for Empty.
    /// </summary>
    [Fact]
    public void WithoutAReferenceTableEveryBoundFieldIsEmptyAndLogged()
    {
        scene.Template("Bare", $$"""{ "name": "Bare", "components": [ { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(BindingItem).FullName}}" } } ] }""");
        var item = scene.CreateItem<BindingItem>("Bare");

        Assert.Null(item.Panel);
        Assert.Same(BindingItem.Unbound, item.Empty);
        Assert.Contains($"[{item}] 没有挂在ReferenceCollector脚本，无法找到引用", scene.Errors);
    }

    [Fact]
    public void ConfigurableFieldsTakeTheSelectorsParametersByName()
    {
        string Param(string name, string value) => $$"""{ "Name": "{{name}}", "Value": "{{value}}" }""";
        // "twice" comes twice on purpose, "big" exceeds the range of an int, "badMood" and
        // "badCount" do not parse, and "unknown" matches no field.
        var parameters = string.Join(", ",
            Param("count", "7"), Param("mood", "2"), Param("badMood", "x"), Param("twice", "1"), Param("twice", "5"), Param("big", "9000000000"),
            Param("ratio", "1.5"), Param("precise", "2.25"), Param("label", "hi"), Param("flag", "True"), Param("badCount", "1.5"),
            Param("point", "1,2"), Param("baseCount", "3"), Param("unknown", "8"));
        // The empty ReferenceCollector gives the marked fields inherited from BindingBase a table
        // to look in.
        scene.Template("Config", $$"""
            { "name": "Config", "components": [
              { "type": "UIItemSelector", "fields": { "SelectClass": "{{typeof(ConfigItem).FullName}}", "UIConfigParam": [ {{parameters}} ] } },
              { "type": "ReferenceCollector" } ] }
            """);

        var item = scene.CreateItem<ConfigItem>("Config");

        // The later "twice" wins with 5. Text that does not parse overwrites the initial value
        // with zero: badMood goes from Angry to Calm, badCount from 9 to 0. The Vector2 field is
        // not set from its text and keeps (4, 4). "baseCount" reaches SharedCount through the name
        // in its attribute.
        Assert.Equal(new object[] { 7, Mood.Angry, Mood.Calm, 5, 9000000000L, 1.5f, 2.25d, "hi", true, 0, new System.Numerics.Vector2(4f, 4f), 3 }, item.Values);
    }

    /// <summary>
    /// The integer views do not truncate: "-3.5" gives 0, not -3, while the float and double views
    /// read it.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12L, 12f, true, false)]
    [InlineData("-3.5", 0, 0L, -3.5f, true, false)]
    [InlineData("true", 0, 0L, 0f, false, true)]
    [InlineData("", 0, 0L, 0f, false, false)]
    public void ParameterViewsParseTheirTextOrGiveZero(string value, int asInt, long asLong, float asFloat, bool hasDouble, bool asBool)
    {
        var parameter = new UIConfigParameter { Name = "p", Value = value };

        Assert.Equal((asInt, asLong, asFloat, asBool, value), (parameter.IntValue, parameter.LongValue, parameter.FloatValue, parameter.BoolValue, parameter.StrValue));
        // Both 12 and -3.5 are exact as floats, so widening them gives the precise double to
        // expect.
        Assert.Equal(hasDouble ? (double)asFloat : 0d, parameter.DoubleValue);
    }
}
