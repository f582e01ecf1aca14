/*
 * Checks how anchors, pivot, offsets, scale and rotation turn into a rectangle's local position,
 * rect and world corners. Most cases hang a child from a shared 400 × 300 parent that stands at
 * the origin with a centred pivot, so its edges lie at x ±200 and y ±150 and the expected numbers
 * can be worked out by hand. Child attaches new rectangles and Corner reads world corners back.
 * Values are read straight after they are set; no test steps the engine.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Engine;

public sealed class UIRectTransformTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly RectTransform parent;

    public UIRectTransformTests()
    {
        // The cast holds because rectTransform: true gives the object a RectTransform as its
        // transform.
        parent = (RectTransform)new GameObject("Parent", rectTransform: true).Transform;
        parent.SizeDelta = new Vector2(400f, 300f);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Size is the anchor span plus the size delta; local position is the anchor point, taken at
    /// the pivot's fraction between the anchors, plus the anchored position. The second case gives
    /// 400 - 40 = 360 by 300 - 60 = 240. The third anchors at the parent's upper left (-200, 150),
    /// so (5, -5) lands on (-195, 145), and its rect runs downwards from the pivot. The last
    /// stretches with a lower-left pivot, so the position is that corner itself, (-200, -150).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta -> local position, rect
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10f, 20f), new(100f, 50f), new(10f, 20f), new RectF(-50f, -25f, 100f, 50f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-10f, -10f), new(-40f, -60f), new(-10f, -10f), new RectF(-180f, -120f, 360f, 240f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(5f, -5f), new(50f, 50f), new(-195f, 145f), new RectF(0f, -50f, 50f, 50f) },
        { new(1f, 0f), new(1f, 0f), new(1f, 0f), Vector2.Zero, new(20f, 20f), new(200f, -150f), new RectF(-20f, 0f, 20f, 20f) },
        { new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-20f, 40f), Vector2.Zero, new RectF(-190f, -20f, 380f, 40f) },
        { Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(-200f, -150f), new RectF(0f, 0f, 400f, 300f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndOffsetsPlaceTheRectangleInItsParent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored,
        Vector2 sizeDelta, Vector2 localPosition, RectF rect)
    {
        var child = Child();
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;

        Assert.Equal(localPosition, new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        Assert.Equal(rect, child.Rect);
    }

    [Fact]
    public void OffsetsSetEachCornerAndResizingTheParentCarriesStretchedChildren()
    {
        var child = Child();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // Offsets are measured from the matching anchor corner: the width is 400 - 10 - 30 = 360
        // and the height 300 - 20 - 40 = 240.
        child.OffsetMin = new Vector2(10f, 20f);
        child.OffsetMax = new Vector2(-30f, -40f);
        var grandchild = Child(child);
        grandchild.AnchorMin = Vector2.Zero;
        grandchild.AnchorMax = Vector2.One;
        grandchild.SizeDelta = Vector2.Zero;

        Assert.Equal(new RectF(-180f, -120f, 360f, 240f), child.Rect);
        Assert.Equal(new Vector2(10f, 20f), child.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.OffsetMax);

        // The child keeps its 40 units of horizontal margin, so 600 - 40 = 560, and the grandchild
        // with a zero size delta follows. The anchor midpoint stays at the parent's centre, which
        // leaves the local position at (-10, -10).
        parent.SizeDelta = new Vector2(600f, 300f);

        Assert.Equal(560f, child.Rect.Width);
        Assert.Equal(560f, grandchild.Rect.Width);
        Assert.Equal(new Vector2(-10f, -10f), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
    }

    [Fact]
    public void EdgeInsetsAndAxisSizesKeepTheRestOfThePlacement()
    {
        var child = Child();
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10f, 40f);
        // The second call must leave the vertical result of the first alone. The upper-left corner
        // is then (-200 + 5, 150 - 10) = (-195, 140).
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 5f, 100f);

        Assert.Equal(new Vector2(-195f, 140f), Corner(child, 1));

        // Stretching the anchors horizontally makes the size delta relative to the parent's width,
        // so a width of 250 now needs a delta of 250 - 400 = -150. The height must stay at 40.
        child.AnchorMin = new Vector2(0f, child.AnchorMin.Y);
        child.AnchorMax = new Vector2(1f, child.AnchorMax.Y);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 250f);

        Assert.Equal(250f, child.Rect.Width);
        Assert.Equal(40f, child.Rect.Height);
    }

    [Fact]
    public void WritingThePositionDirectlyMovesTheAnchoredPosition()
    {
        var child = Child();
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);

        // The anchor point is the parent's upper left (-200, 150), so the anchored position
        // becomes (-150 + 200, 100 - 150) = (50, -50).
        child.LocalPosition = new Vector3(-150f, 100f, 0f);

        Assert.Equal(new Vector2(50f, -50f), child.AnchoredPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementOrTheLocalOne()
    {
        var other = (RectTransform)new GameObject("Other", rectTransform: true).Transform;
        other.SizeDelta = new Vector2(200f, 200f);
        other.AnchoredPosition = new Vector2(500f, 0f);
        var kept = Child();
        kept.AnchoredPosition = new Vector2(30f, 40f);
        var reset = Child();
        reset.AnchoredPosition = new Vector2(30f, 40f);

        // Keeping the world placement rewrites the anchored position to 30 - 500 = -470. Keeping
        // the local one leaves (30, 40) and moves the rectangle to 500 + 30 = 530 in the world.
        kept.SetParent(other, worldPositionStays: true);
        reset.SetParent(other, worldPositionStays: false);

        Assert.Equal(new Vector3(30f, 40f, 0f), kept.Position);
        Assert.Equal(new Vector2(-470f, 40f), kept.AnchoredPosition);
        Assert.Equal(new Vector2(30f, 40f), reset.AnchoredPosition);
        Assert.Equal(new Vector3(530f, 40f, 0f), reset.Position);
    }

    [Fact]
    public void NegativeScaleMirrorsTheRectangleAboutItsPivotAndTwoMirrorsCancel()
    {
        var child = Child();
        child.SizeDelta = new Vector2(100f, 50f);
        child.Pivot = new Vector2(0f, 0.5f);
        child.AnchoredPosition = new Vector2(100f, 0f);

        // The pivot is on the left edge at x = 100, so mirroring swings the rectangle from
        // 100..200 over to 0..100. Corners keep their index: the local lower left now lies on the
        // right in the world.
        child.LocalScale = new Vector3(-1f, 1f, 1f);

        Assert.Equal(new Vector2(100f, -25f), Corner(child, 0));
        Assert.Equal(new Vector2(0f, 25f), Corner(child, 2));
        Assert.True(child.Contains(new Vector2(50f, 0f)));
        Assert.False(child.Contains(new Vector2(150f, 0f)));

        var inner = Child(child);
        inner.SizeDelta = new Vector2(20f, 20f);
        inner.Pivot = new Vector2(0f, 0.5f);
        // Mirrored inside a mirrored parent, the two signs cancel and corner 2 is again to the
        // right of corner 0.
        inner.LocalScale = new Vector3(-1f, 1f, 1f);

        Assert.True(Corner(inner, 2).X > Corner(inner, 0).X);
    }

    [Fact]
    public void ZRotationTurnsTheRectangleAboutItsPivot()
    {
        var child = Child();
        child.SizeDelta = new Vector2(100f, 20f);
        child.Pivot = new Vector2(0f, 0f);

        // A quarter turn anticlockwise about the lower-left pivot takes (100, 20) to (-20, 100),
        // so the rectangle covers x -20..0 and y 0..100. The corners are compared to three
        // decimals because the rotation brings in rounding.
        child.LocalAngleZ = 90f;

        var upperRight = Corner(child, 2);
        Assert.Equal(-20f, upperRight.X, 3);
        Assert.Equal(100f, upperRight.Y, 3);
        Assert.True(child.Contains(new Vector2(-10f, 50f)));
    }

    /// <summary>
    /// Parenting without keeping the world position leaves the local values as they were, so a new
    /// child starts centred on its parent, wherever that parent is.
    /// </summary>
    private RectTransform Child(RectTransform? under = null)
    {
        var rect = (RectTransform)new GameObject("Child", rectTransform: true).Transform;
        rect.SetParent(under ?? parent, false);
        return rect;
    }

    /// <summary>
    /// Index 0 is the lower left, 1 the upper left and 2 the upper right, in the rectangle's own
    /// orientation before scale and rotation.
    /// </summary>
    private static Vector2 Corner(RectTransform rect, int index)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[index].X, corners[index].Y);
    }
}
