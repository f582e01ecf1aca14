/*
 * Checks layout groups, the content size fitter and layout priorities by building a small tree
 * under a canvas and measuring where the children end up. xUnit constructs the class anew for each
 * test, so a case has its own engine and canvas, disposed afterwards. Group and Child build the
 * scene, engine.Step() runs the layout, and Top and Left read positions back from world corners,
 * so those assertions have to follow a step. The priority test asks LayoutUtility directly and
 * needs no step.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;

namespace Norvane.Tests.Engine;

public sealed class UILayoutTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas;

    public UILayoutTests()
    {
        canvas = UITests.Canvas(eventSystem: false);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AVerticalGroupStacksChildrenBelowItsPaddingWithSpacing()
    {
        var group = Group<VerticalLayoutGroup>(new(400f, 600f));
        // The arguments are left, right, top, bottom: children get 400 - 10 - 20 = 370 units of
        // width, and the first one starts 30 down.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5f;
        group.ChildForceExpandHeight = false;
        var a = Child(group, preferredHeight: 100f);
        var b = Child(group, preferredHeight: 50f);
        // This child opts out of layout and the next one is inactive. Either would push c down by
        // 75 (70 plus 5 of spacing) if the group counted it.
        var ignored = Child(group, preferredHeight: 70f);
        ignored.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var inactive = Child(group, preferredHeight: 70f);
        inactive.GameObject.SetActive(false);
        var c = Child(group, preferredHeight: 25f);

        // Expected tops: 30, then 30 + 100 + 5 = 135, then 135 + 50 + 5 = 190.
        engine.Step();

        // Tops measured down from the group's top edge; every child spans the padded width.
        Assert.Equal(new[] { 30f, 135f, 190f }, new[] { a, b, c }.Select(r => Top(group, r)));
        Assert.All(new[] { a, b, c }, r => Assert.Equal(370f, r.Rect.Width));
        Assert.Equal(10f, Left(group, a));
        Assert.Equal(30f + 100f + 5f + 50f + 5f + 25f + 40f, group.PreferredHeight);
    }

    [Fact]
    public void AlignmentPlacesTheStackAndFlexibleSizesShareTheSpareSpace()
    {
        var group = Group<HorizontalLayoutGroup>(new(600f, 100f));
        group.ChildAlignment = TextAnchor.MiddleRight;
        // With no forced expansion and no flexible width, the 300 spare units stay empty, so the
        // alignment decides where the stack goes.
        group.ChildForceExpandWidth = false;
        group.ChildControlHeight = false;
        var a = Child(group, preferredWidth: 100f);
        var b = Child(group, preferredWidth: 200f);
        // The group does not control height here, so a keeps its own 40 and is centred: (100 - 40)
        // / 2 = 30 from the top.
        a.SizeDelta = a.SizeDelta with { Y = 40f };

        engine.Step();
        Assert.Equal(new[] { 300f, 400f }, new[] { a, b }.Select(r => Left(group, r)));
        Assert.Equal(30f, Top(group, a));

        // Only b is flexible, so it takes all 300 spare units: 200 + 300 = 500. The row is then
        // full, and b starts right after a at 100.
        b.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;
        engine.Step();
        Assert.Equal(500f, b.Rect.Width);
        Assert.Equal(100f, Left(group, b));
    }

    [Fact]
    public void AReversedGroupLaysItsChildrenOutFromTheLast()
    {
        var group = Group<HorizontalLayoutGroup>(new(300f, 100f));
        group.ChildForceExpandWidth = false;
        // The last child is placed first: b fills 0 to 50 and a follows at 50.
        group.ReverseArrangement = true;
        var a = Child(group, preferredWidth: 100f);
        var b = Child(group, preferredWidth: 50f);

        engine.Step();

        Assert.Equal(0f, Left(group, b));
        Assert.Equal(50f, Left(group, a));
    }

    [Fact]
    public void AFitterSizesItsGroupToWhatTheChildrenPrefer()
    {
        // The starting height of 10 is deliberately wrong; the fitter has to replace it with 8 +
        // 60 + 40 + 8 = 116.
        var group = Group<VerticalLayoutGroup>(new(300f, 10f));
        group.ChildForceExpandHeight = false;
        group.Padding = new RectOffset(0, 0, 8, 8);
        var fitter = group.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Child(group, preferredHeight: 60f);
        Child(group, preferredHeight: 40f);

        engine.Step();

        Assert.Equal(116f, group.RectTransform.Rect.Height);
    }

    [Fact]
    public void TextReportsItsWidthUnwrappedAndItsHeightWrappedAtItsBox()
    {
        var group = Group<VerticalLayoutGroup>(new(200f, 500f));
        group.ChildForceExpandHeight = false;
        var text = UITests.Add<Text>("Text", group.Transform, Vector2.Zero, new(10f, 10f));
        text.FontSize = 20f;
        // Twelve ideographs, each as wide as the font size, need 12 * 20 = 240 unwrapped. The
        // group narrows the label to 200, so ten fit on a line and the height becomes two lines of
        // 20 * 1.2.
        text.Value = "你好你好你好你好你好你好";

        engine.Step();

        Assert.Equal(240f, text.PreferredWidth);
        Assert.Equal(200f, text.RectTransform.Rect.Width);
        Assert.Equal(2 * 20f * 1.2f, text.RectTransform.Rect.Height, 3);
    }

    [Fact]
    public void OnlyTheHighestPriorityWithAValueCounts()
    {
        var rect = UITests.Rect("Element", canvas.Transform, Vector2.Zero, new(10f, 10f));
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.Value = "abcd";
        var element = rect.GameObject.AddComponent<LayoutElement>();

        // The element holds no value yet, so the text's own width counts: four letters of 10 each.
        Assert.Equal(40f, LayoutUtility.GetPreferredWidth(rect));

        element.PreferredWidth = 300f;
        Assert.Equal(300f, LayoutUtility.GetPreferredWidth(rect));

        // A minimum above the preferred size raises it, so 500 wins over 300.
        element.MinWidth = 500f;
        Assert.Equal(500f, LayoutUtility.GetPreferredWidth(rect));
    }

    private T Group<T>(Vector2 size) where T : LayoutGroup, new()
    {
        var group = UITests.Add<T>("Group", canvas.Transform, new(960f, 540f), size);
        return group;
    }

    /// <summary>
    /// Leaving a size at -1 gives the element no preference on that axis, so the group alone
    /// decides it.
    /// </summary>
    private static RectTransform Child(LayoutGroup group, float preferredWidth = -1f, float preferredHeight = -1f)
    {
        var rect = UITests.Rect("Child", group.Transform, Vector2.Zero, new(10f, 10f));
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        return rect;
    }

    // Distances of a child's edges from its group's top-left corner.
    private static float Top(LayoutGroup group, RectTransform child) => Edge(group.RectTransform, 1).Y - Edge(child, 1).Y;

    private static float Left(LayoutGroup group, RectTransform child) => Edge(child, 1).X - Edge(group.RectTransform, 1).X;

    /// <summary>
    /// Corner 1 is the upper left. World y points up, which is why Top subtracts the child from the
    /// group while Left does the opposite.
    /// </summary>
    private static Vector2 Edge(RectTransform rect, int corner)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[corner].X, corners[corner].Y);
    }
}
