/*
 * Checks how canvases combine group state, order and clip raycast hits, and scale to the window.
 * xUnit builds a new instance per test, so each test gets its own TestEngine and disposes it at
 * the end. The UITests helpers place objects by centre and size, measured from the parent's
 * lower-left corner. Raycast tests query the event system without running a frame, while the
 * scaler test needs a step before its results can be read.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;

namespace Norvane.Tests.Engine;

public sealed class UICanvasTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void CanvasGroupAlphasMultiplyDownTheTreeUntilAGroupIgnoresItsParents()
    {
        var canvas = UITests.Canvas();
        var outer = UITests.Add<CanvasGroup>("Outer", canvas.Transform, new(500f, 500f), new(400f, 400f));
        var inner = UITests.Add<CanvasGroup>("Inner", outer.Transform, new(200f, 200f), new(100f, 100f));
        var leaf = UITests.Rect("Leaf", inner.Transform, new(50f, 50f), new(10f, 10f)).GameObject;
        outer.Alpha = 0.5f;
        inner.Alpha = 0.4f;

        // Both groups multiply: 0.5 × 0.4 = 0.2. Disabling the inner one leaves 0.5, and letting
        // it ignore its parents leaves its own 0.4.
        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(leaf), 5);

        inner.Enabled = false;
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(leaf), 5);

        inner.Enabled = true;
        inner.IgnoreParentGroups = true;
        Assert.Equal(0.4f, CanvasGroup.EffectiveAlpha(leaf), 5);
    }

    [Fact]
    public void AGroupThatForbidsInteractionOrHitsAppliesToEverythingBelowIt()
    {
        var canvas = UITests.Canvas();
        var group = UITests.Add<CanvasGroup>("Group", canvas.Transform, new(500f, 500f), new(400f, 400f));
        // The group spans 300 to 700 on both axes, so (200, 200) inside it puts the button at
        // canvas (500, 500), the point probed below.
        var button = UITests.Add<Button>("Button", group.Transform, new(200f, 200f), new(100f, 100f));
        button.GameObject.AddComponent<Image>();
        var hits = new List<RaycastResult>();

        EventSystem.Current!.RaycastAll(new Vector2(500f, 500f), hits);
        Assert.Equal(button.GameObject, hits[0].GameObject);
        Assert.True(button.IsInteractable());

        group.Interactable = false;
        group.BlocksRaycasts = false;
        // The list still holds the first hit, so the call has to drop old results for the empty
        // check to pass.
        EventSystem.Current.RaycastAll(new Vector2(500f, 500f), hits);

        Assert.False(button.IsInteractable());
        // The group's veto shows in IsInteractable, while the button's own flag stays untouched.
        Assert.True(button.Interactable);
        Assert.Empty(hits);
    }

    [Fact]
    public void RaycastsHitFromTheTopLaterSiblingsAndHigherCanvasOrdersFirst()
    {
        var low = UITests.Canvas();
        // Order 5 beats order 1, so hits on this canvas come ahead of those on the one called
        // high.
        low.SortingOrder = 5;
        var high = UITests.Canvas(eventSystem: false);
        high.SortingOrder = 1;
        var back = UITests.Add<Image>("Back", low.Transform, new(100f, 100f), new(100f, 100f));
        var front = UITests.Add<Image>("Front", low.Transform, new(100f, 100f), new(100f, 100f));
        var under = UITests.Add<Image>("Under", high.Transform, new(100f, 100f), new(100f, 100f));
        var ignored = UITests.Add<Image>("NoTarget", low.Transform, new(100f, 100f), new(100f, 100f));
        // As the last sibling this image would head the list if it still took raycasts.
        ignored.RaycastTarget = false;
        var hits = new List<RaycastResult>();

        EventSystem.Current!.RaycastAll(new Vector2(100f, 100f), hits);

        Assert.Equal(new[] { front.GameObject, back.GameObject, under.GameObject }, hits.Select(h => h.GameObject));
    }

    [Fact]
    public void ANestedCanvasThatOverridesSortingDrawsAndTakesHitsInItsOwnOrder()
    {
        var canvas = UITests.Canvas();
        var popup = UITests.Rect("Popup", canvas.Transform, new(100f, 100f), new(100f, 100f));
        var popupCanvas = popup.GameObject.AddComponent<Canvas>();
        // By tree order Later would win, being the later sibling; the popup's own order of 10 puts
        // it first.
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 10;
        var inPopup = popup.GameObject.AddComponent<Image>();
        var later = UITests.Add<Image>("Later", canvas.Transform, new(100f, 100f), new(100f, 100f));
        var hits = new List<RaycastResult>();

        EventSystem.Current!.RaycastAll(new Vector2(100f, 100f), hits);

        Assert.Equal(new[] { inPopup.GameObject, later.GameObject }, hits.Select(h => h.GameObject));
    }

    [Fact]
    public void ARectMaskClipsHitsToItsRectangle()
    {
        var canvas = UITests.Canvas();
        var mask = UITests.Add<RectMask2D>("Mask", canvas.Transform, new(100f, 100f), new(100f, 100f));
        // The mask covers x 50 to 150 and this image x 50 to 350, so 120 lies in both and 250 on
        // the image alone.
        UITests.Add<Image>("Wide", mask.Transform, new(150f, 50f), new(300f, 100f));
        var hits = new List<RaycastResult>();

        EventSystem.Current!.RaycastAll(new Vector2(120f, 100f), hits);
        Assert.Single(hits);

        EventSystem.Current.RaycastAll(new Vector2(250f, 100f), hits);
        Assert.Empty(hits);
    }

    /// <summary>
    /// The scales follow from a 1920 × 1080 reference: 1280 / 1920 = 2/3 by width, 540 / 1080 = 0.5
    /// by height. The last row has ratios 2 and 1, whose half blend is √2, the geometric mean, not
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1280, 720, 0f, 2f / 3f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    [InlineData(3840, 1080, 0.5f, 1.41421f)]
    public void TheScalerKeepsTheReferenceResolutionByWidthHeightOrABlend(int width, int height, float match, float scale)
    {
        engine.Backend.ScreenWidth = width;
        engine.Backend.ScreenHeight = height;
        var canvas = UITests.Canvas(eventSystem: false);
        canvas.GameObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;

        engine.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // Rect is in canvas units but Position in window pixels: a 1280 × 720 window gives 1280 /
        // (2/3) = 1920 units, centred at (640, 360).
        Assert.Equal(width / canvas.ScaleFactor, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0f), canvas.RectTransform.Position);
    }
}
