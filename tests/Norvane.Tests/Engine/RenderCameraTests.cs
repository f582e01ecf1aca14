/*
 * Draws small scenes through the test engine and reads pixels back to check how cameras place,
 * mask, layer and scale what they show. A scene test builds cameras and renderers with the shared
 * fixtures, draws with Step or CameraToTexture2D, and then samples points chosen to fall inside or
 * outside a shape. World y runs up while pixel y runs down, so a sprite high in the world is
 * sampled at a small y. The projection and the mask rule are also tested directly, without a
 * frame.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Utilities;
using static Norvane.Tests.Engine.RenderFixtures;

namespace Norvane.Tests.Engine;

public sealed class RenderCameraTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f);

    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Columns are world x and y, then pixel x and y. One unit up from the camera, (2, 2) gives 540
    /// - 108 = 432.
    /// </summary>
    public static TheoryData<float, float, float, float> WorldToScreen => new()
    {
        // Camera at (2, 1), size 5 over 1920 x 1080: 108 pixels a unit, 8.89 units each side.
        { 2f, 1f, 960f, 540f },
        { 2f + 5f * 16f / 9f, 6f, 1920f, 0f },
        { 2f - 5f * 16f / 9f, -4f, 0f, 1080f },
        { 3f, 1f, 1068f, 540f },
        { 2f, 2f, 960f, 432f },
    };

    [Theory]
    [MemberData(nameof(WorldToScreen))]
    public void OrthographicProjectionMapsWorldUnitsToPixelsOfA16By9Target(float wx, float wy, float px, float py)
    {
        var projection = new OrthographicProjection(Matrix4x4.CreateTranslation(2f, 1f, -10f), 5f, new RectF(0, 0, 1920, 1080));

        var pixel = projection.WorldToPixel(new Vector3(wx, wy, 0f));
        Assert.Equal(px, pixel.X, 2);
        Assert.Equal(py, pixel.Y, 2);
        // Pixel z is the distance in front of the camera, here from -10 to 0, and goes back into
        // PixelToWorld with the rest.
        Assert.Equal(10f, pixel.Z, 3);
        var back = projection.PixelToWorld(pixel);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void CameraViewportAndRotationPlaceTheProjection()
    {
        var camera = Camera(size: 2f, target: new RenderTexture(400, 200));
        camera.Rect = new RectF(0.5f, 0f, 0.5f, 1f);
        // The right half of 400 x 200 is a 200 x 200 square centred on (300, 100), hence the
        // aspect of 1. Size 2 shows 4 units over 200 pixels, 50 a unit, so after the turn below
        // one unit along x lands at y 150.
        Assert.Equal(new Vector3(300f, 100f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(1f, camera.Aspect);
        camera.Transform.LocalAngleZ = 90f;
        // Turned a quarter anticlockwise, the camera's up is world -x, so world +x lies below the view's centre.
        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        Assert.Equal(300f, right.X, 2);
        Assert.Equal(150f, right.Y, 2);
    }

    [Fact]
    public void WhileThePictureChangesAllOverTheWorldIsDrawnAtHalfSizeUnderTheInterfaceDrawnAtFullSize()
    {
        Camera();
        var ui = Camera();
        ui.Depth = 1f;
        // With no layer to see and nothing to clear, this camera adds a pass without touching the
        // world's pixels; its Depth puts it second.
        ui.CullingMask = 0;
        ui.ClearFlags = CameraClearFlags.Nothing;
        // Two units square at 108 pixels a unit: 852 to 1068 across the 1920 x 1080 screen.
        Renderer("r", Solid(Red, 20, 20));
        engine.Backend.PictureChangesWhole = true;

        engine.Step();

        var screen = Norvane.Engine.EngineHost.Rendering.ScreenTexture!;
        var half = engine.Backend.LastFrameTargets[0];
        Assert.Equal((960, 540), (half.Width, half.Height));
        // The world goes to the half-size texture; the screen is then drawn to twice, for the
        // stretched picture and for the interface camera.
        Assert.Equal(new[] { half, screen, screen }, engine.Backend.LastFrameTargets);
        AssertColor(Red, Pixel(screen, 960, 540));
        // 1060 lies just inside the square's right edge at 1068 and 1080 just outside, so a
        // picture left at half size or stretched by a wrong factor fails.
        AssertColor(Red, Pixel(screen, 1060, 540));
        Assert.True(Pixel(screen, 1080, 540).R < 0.5f, "the world is stretched back to the screen's size");

        engine.Backend.PictureChangesWhole = false;
        engine.Step();

        // With the flag off, the world goes straight to the screen, and the half-size texture is
        // destroyed instead of being held for later.
        Assert.Equal(new[] { screen, screen }, engine.Backend.LastFrameTargets);
        Assert.False(half.IsAlive);
        AssertColor(Red, Pixel(screen, 960, 540));
    }

    [Fact]
    public void ACameraDrawsItsSpritesIntoItsTargetTexture()
    {
        var target = new RenderTexture(40, 40);
        var camera = Camera(size: 2f, target: target);
        camera.BackgroundColor = Blue;
        // A 1 x 1 unit sprite at (-1, 1): the top-left quarter of the 4 x 4 unit view, 10 pixels a unit.
        Renderer("red", Solid(Red), position: new Vector3(-1.5f, 1.5f, 0f));
        // Without the flip the square would cover pixels 30 to 40 across, and the last two samples
        // would swap colours.
        var flipped = Renderer("half", Solid(Green, 10, 10, new Vector2(0f, 0.5f)), position: new Vector3(1f, -1.5f, 0f));
        flipped.FlipX = true;

        engine.Step();

        // At 10 pixels a unit from the centre (20, 20), the position (-1.5, 1.5) lands on pixel
        // (5, 5).
        AssertColor(Red, Pixel(target, 5, 5));
        AssertColor(Blue, Pixel(target, 15, 15));
        // Flipped about its left-edge pivot, the green square lies left of x = 1 unit (pixel 30).
        AssertColor(Green, Pixel(target, 25, 35));
        AssertColor(Blue, Pixel(target, 35, 35));
    }

    /// <summary>
    /// The two colours are those expected at the left, where the mask's shape lies, and at the
    /// right. A renderer that no mask reaches counts as outside: VisibleInsideMask hides it all and
    /// VisibleOutsideMask shows it all.
    /// </summary>
    public static TheoryData<string, SpriteMaskInteraction, Color, Color> MaskCases => new()
    {
        { "scene mask", SpriteMaskInteraction.VisibleInsideMask, Red, Blue },
        { "scene mask", SpriteMaskInteraction.VisibleOutsideMask, Blue, Red },
        { "scene mask", SpriteMaskInteraction.None, Red, Red },
        { "mask in another group", SpriteMaskInteraction.VisibleInsideMask, Blue, Blue },
        { "mask in another group", SpriteMaskInteraction.VisibleOutsideMask, Red, Red },
        { "mask in the renderer's group", SpriteMaskInteraction.VisibleInsideMask, Red, Blue },
        { "custom range below the renderer", SpriteMaskInteraction.VisibleInsideMask, Blue, Blue },
        { "custom range around the renderer", SpriteMaskInteraction.VisibleInsideMask, Red, Blue },
        { "disabled mask", SpriteMaskInteraction.VisibleInsideMask, Blue, Blue },
        { "low alpha below the cut-off", SpriteMaskInteraction.VisibleInsideMask, Blue, Blue },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void MasksReachRenderersInTheirScopeAndRange(string setup, SpriteMaskInteraction interaction, Color left, Color right)
    {
        var target = new RenderTexture(40, 40);
        var camera = Camera(size: 2f, target: target);
        camera.BackgroundColor = Blue;
        var group = new GameObject("group").AddComponent<SortingGroup>();
        group.SortingLayerName = "Characters";
        // Red fills the view over a blue background, so blue at a sample means the renderer was
        // hidden there.
        var red = Renderer("red", Solid(Red, 40, 40), "Characters", 5, setup == "mask in the renderer's group" ? group.Transform : null);
        red.MaskInteraction = interaction;
        var maskObject = new GameObject("mask");
        if (setup == "mask in another group" || setup == "mask in the renderer's group")
        {
            maskObject.Transform.SetParent(setup == "mask in another group" ? new GameObject("other").AddComponent<SortingGroup>().Transform : group.Transform, false);
        }
        // The mask's shape covers the left half of the view.
        var shape = new Texture2D(40, 40);
        for (var y = 0; y < 40; y++)
        {
            for (var x = 0; x < 20; x++)
            {
                shape.SetPixel(x, y, Color.White.WithAlpha(setup == "low alpha below the cut-off" ? 0.1f : 1f));
            }
        }
        var mask = maskObject.AddComponent<SpriteMask>();
        mask.Sprite = Sprite.Create(shape, new RectF(0, 0, 40, 40), new Vector2(0.5f, 0.5f), 10f);
        mask.Enabled = setup != "disabled mask";
        if (setup.StartsWith("custom range", StringComparison.Ordinal))
        {
            // The renderer's order is 5. A range from 5 to 10 misses it and one from 4 to 5
            // reaches it, so the back bound is exclusive and the front one inclusive.
            mask.IsCustomRangeActive = true;
            mask.BackSortingLayerID = SortingLayer.NameToID("Characters");
            mask.BackSortingOrder = setup == "custom range below the renderer" ? 5 : 4;
            mask.FrontSortingLayerID = SortingLayer.NameToID("Characters");
            mask.FrontSortingOrder = setup == "custom range below the renderer" ? 10 : 5;
        }

        engine.Step();

        AssertColor(left, Pixel(target, 5, 20));
        AssertColor(right, Pixel(target, 35, 20));
    }

    [Theory]
    [InlineData(SpriteMaskInteraction.None, false, true)]
    [InlineData(SpriteMaskInteraction.None, true, true)]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, true, true)]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, false, false)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, true, false)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, false, true)]
    public void MaskInteractionDecidesVisibility(SpriteMaskInteraction interaction, bool inside, bool visible) =>
        Assert.Equal(visible, SpriteMask.IsVisible(interaction, inside));

    [Fact]
    public void GreyscaleBlendOfTheRenderersOwnMaterialGreysItsPixels()
    {
        var target = new RenderTexture(20, 20);
        Camera(size: 1f, target: target);
        var renderer = Renderer("red", Solid(Red, 20, 20));
        renderer.Material!.SetFloat(ShaderLibrary.GreyscaleBlend, 1f);

        engine.Step();

        // 0.299 is the weight of red in the luminance sum; green and blue are zero, so all three
        // channels take that value.
        AssertColor(new Color(0.299f, 0.299f, 0.299f), Pixel(target, 10, 10));
    }

    [Fact]
    public void CameraToTexture2DLayersTheCamerasAndGivesEachItsTargetBack()
    {
        // Giving this camera a target of its own, and overlay none, lets the checks see that each
        // gets back what it had.
        var own = new RenderTexture(8, 8);
        var world = Camera(size: 2f, target: own);
        world.BackgroundColor = Blue;
        Renderer("red", Solid(Red, 10, 10), position: new Vector3(-1.5f, 1.5f, 0f));
        var overlay = Camera(size: 2f);
        overlay.ClearFlags = CameraClearFlags.Nothing;
        // overlay sees only layer 5 and world only layer 0. As overlay clears nothing, its green
        // lands on the finished world picture.
        overlay.CullingMask = 1 << 5;
        Renderer("green", Solid(Green, 10, 10), position: new Vector3(1.5f, -1.5f, 0f)).GameObject.Layer = 5;
        world.CullingMask = 1;

        void AssertLayered(Texture2D texture, int size)
        {
            Assert.Equal((size, size), (texture.Width, texture.Height));
            // The view is 4 units across, so the red square covers the first quarter of the
            // texture at either size: pixel 5 of 40 and pixel 2 of 20 both fall in it.
            AssertColor(Red, texture.GetPixel(size / 8, size / 8));
            AssertColor(Blue, texture.GetPixel(size / 2, size / 2));
            AssertColor(Green, texture.GetPixel(size * 7 / 8, size * 7 / 8));
            Assert.Same(own, world.TargetTexture);
            Assert.Null(overlay.TargetTexture);
            Assert.Null(RenderTexture.Active);
        }

        AssertLayered(EngineExtensions.CameraToTexture2D(new RectF(0, 0, 40, 40), world, overlay), 40);
        // Drawn at the size asked for: the same picture, smaller.
        AssertLayered(EngineExtensions.CameraToTexture2D(20, 20, world, overlay), 20);
    }
}
