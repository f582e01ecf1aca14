/*
 * Clones live object trees with Instantiator.Instantiate and compares each copy with its source.
 * The first test builds the shared view from TemplateInstantiateTests, changes it after it woke
 * and clones it, so the changed values can come only from the live objects and not from the
 * template. The second clones a lone component and a child of a scaled parent. The constructor
 * registers the component types because parsing the view looks them up by name.
 */
using System.Numerics;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Recorder = Norvane.Tests.Engine.TemplateInstantiateTests.Recorder;
using Slot = Norvane.Tests.Engine.TemplateInstantiateTests.Slot;
using Table = Norvane.Tests.Engine.TemplateInstantiateTests.Table;

namespace Norvane.Tests.Engine;

public sealed class TemplateCloneTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly TextAsset greeting = new("hello");

    public TemplateCloneTests()
    {
        TemplateInstantiateTests.Register();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void CloningALiveTreeRemapsItsReferencesAndKeepsOutsideOnes()
    {
        var original = Instantiator.Instantiate(GameObjectTemplate.Parse(TemplateInstantiateTests.ViewJson, "View"));
        var outside = new GameObject("Outside");
        var recorder = original.GetComponent<Recorder>()!;
        recorder.Count = 7;
        recorder.Text = greeting;
        recorder.Items.Add(outside);
        var table = original.GetComponent<Table>()!;
        // This slot is added after the table built its lookups, so the original itself can't find
        // Hidden by key.
        table.Data.Add(new Slot { Key = "Hidden", SceneObject = original.Transform.Find("Hidden")!.GameObject });
        // The first slot is now listed twice, as entries 0 and 4, to see whether a shared instance
        // stays shared in the copy.
        table.Data.Add(table.Data[0]);
        ((RectTransform)original.Transform).SizeDelta = new Vector2(50, 60);
        var pool = new GameObject("Pool");

        var copy = Instantiator.Instantiate(original, pool.Transform);

        Assert.Same(pool.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector2(50, 60), ((RectTransform)copy.Transform).SizeDelta);
        var copied = copy.GetComponent<Recorder>()!;
        var button = copy.Transform.Find("Panel/Button")!.GameObject;
        var panel = copy.Transform.Find("Panel")!;
        var hidden = copy.Transform.Find("Hidden")!;
        Assert.Same(button, copied.Target);
        Assert.Same(button.GetComponent<Recorder>(), copied.Partner);
        // Items inside the tree are swapped for their copies; null and the object outside the tree
        // stay as they were.
        Assert.Equal(new GameObject?[] { panel.GameObject, button, null, outside }, copied.Items);
        Assert.Equal(new[] { panel, hidden }, copied.Anchors);
        Assert.NotSame(recorder.Items, copied.Items);
        Assert.Same(greeting, copied.Text);
        // Awake saw the cloned values: count 7 and four items, the template's three plus outside.
        Assert.Equal(("root", "hidden value", "root:7:Button:4:Angry"), (copied.Label, copied.Secret, copied.SeenAtAwake));

        var copiedTable = copy.GetComponent<Table>()!;
        Assert.Same(button.GetComponent<Recorder>(), copiedTable.Get("Button"));
        // Found only if the copy's lookups were rebuilt from its own copied slots.
        Assert.Same(hidden.GameObject, copiedTable.Get("Hidden"));
        Assert.Equal(new EngineObject[] { panel.GameObject, hidden.GameObject }, copiedTable.GetList("Rows"));
        Assert.NotSame(table.Data[0], copiedTable.Data[0]);
        Assert.Same(copiedTable.Data[0], copiedTable.Data[4]);

        Assert.False(hidden.GameObject.ActiveSelf);
        Assert.Equal(0, hidden.GetComponent<Recorder>()!.AwakeCalls);
        Assert.False(copy.Transform.Find("Off")!.GetComponent<Recorder>()!.Enabled);
        Assert.Same(original.GetComponent<Recorder>()!.Target, original.Transform.Find("Panel/Button")!.GameObject);
    }

    [Fact]
    public void CloningAComponentAnswersItsCounterpartAndKeepsWorldPlacementWhenAsked()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var original = new GameObject("Item");
        original.Transform.SetParent(parent.Transform, false);
        original.Transform.LocalPosition = new Vector3(1, 2, 0);
        // Cloning takes types from the live objects, so this one needs no registration.
        var part = original.AddComponent<TemplateInstantiateTests.Elsewhere.Recorder>();

        var copy = Instantiator.Instantiate(part);
        var placed = Instantiator.Instantiate(original, worldPositionStays: true);

        Assert.NotSame(part, copy);
        Assert.Equal("Item", copy.GameObject.Name);
        Assert.Null(copy.Transform.Parent);
        // Without worldPositionStays the local position is kept as it is, so the copy lands at
        // another world position.
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        // The parent's offset 10 and scale 2 are folded in: 10 + 2 * 1 = 12 and 0 + 2 * 2 = 4.
        Assert.Equal(new Vector3(12, 4, 0), placed.Transform.Position);
        // With no parent left to scale it, the copy carries the factor 2 itself.
        Assert.Equal(new Vector3(2, 2, 2), placed.Transform.LocalScale);
    }
}
