/*
 * Checks what the interface hands to the headless backend: quad corners, colours and textures,
 * pixels from a camera's target, and the memory a resting interface allocates. Most tests set up a
 * control on the shared canvas, run a frame and inspect the quads recorded for it. Canvas y grows
 * upwards and window y downwards, so with a 1080 pixel high window a canvas y becomes 1080 - y.
 * The canvas comes without an event system, and tests that need one add it themselves.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;

namespace Norvane.Tests.Engine;

public sealed class UIDrawingTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas;

    public UIDrawingTests()
    {
        canvas = UITests.Canvas(eventSystem: false);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AnImageWithoutASpriteFillsItsRectangleOnTheWindow()
    {
        var image = UITests.Add<Image>("Image", canvas.Transform, new(150f, 100f), new(100f, 40f));
        image.Color = new Color(1f, 0f, 0f);

        var quad = Assert.Single(Frame());

        // The image spans y 80 to 120 on the canvas, which is 1080 - 120 = 960 to 1080 - 80 = 1000
        // on the window.
        Assert.Equal(new Vector2(100f, 960f), quad.TopLeft);
        Assert.Equal(new Vector2(200f, 1000f), quad.BottomRight);
        Assert.Equal(new Color(1f, 0f, 0f), quad.Color);
    }

    [Fact]
    public void AMirroredImageSwapsItsLeftAndRightCorners()
    {
        var image = UITests.Add<Image>("Image", canvas.Transform, new(150f, 100f), new(100f, 40f));
        // Scaling x by -1 flips the image about its centre, so it covers the same area. Corners
        // keep their names: the top left one now lies at x 200 and the top right one at 100.
        image.RectTransform.LocalScale = new Vector3(-1f, 1f, 1f);

        var quad = Assert.Single(Frame());

        Assert.Equal(new Vector2(200f, 960f), quad.TopLeft);
        Assert.Equal(new Vector2(100f, 960f), quad.TopRight);
    }

    [Fact]
    public void ASlicedImageKeepsItsBordersAndStretchesItsMiddle()
    {
        // A 30 × 30 texture with 10 pixel borders on each side, which cuts it into nine 10 × 10
        // cells.
        var sprite = Sprite.Create(new Texture2D(30, 30), new RectF(0f, 0f, 30f, 30f), new Vector2(0.5f, 0.5f), 100f, new Vector4(10f, 10f, 10f, 10f));
        var image = UITests.Add<Image>("Panel", canvas.Transform, new(150f, 100f), new(100f, 50f));
        image.Sprite = sprite;
        image.Type = SpriteDrawMode.Sliced;

        var quads = Frame();

        Assert.Equal(9, quads.Count);
        Assert.All(quads, q => Assert.Same(sprite.Texture, q.Texture));
        var sizes = quads.Select(q => (q.BottomRight.X - q.TopLeft.X, q.BottomRight.Y - q.TopLeft.Y)).ToList();
        // Corners keep their 10 × 10 size, and the middle takes what remains of 100 × 50: 100 - 20
        // = 80 by 50 - 20 = 30.
        Assert.Equal(4, sizes.Count(s => s == (10f, 10f)));
        Assert.Contains((80f, 30f), sizes);
        // The smallest and largest corners give the outline of all nine quads, which has to equal
        // the image's rectangle: y 75 to 125 on the canvas is 955 to 1005 on the window.
        Assert.Equal(new Vector2(100f, 955f), quads.Select(q => q.TopLeft).Aggregate(Vector2.Min));
        Assert.Equal(new Vector2(200f, 1005f), quads.Select(q => q.BottomRight).Aggregate(Vector2.Max));
    }

    [Fact]
    public void GroupAlphaMultipliesTheColourAndHiddenBranchesDrawNothing()
    {
        var group = UITests.Add<CanvasGroup>("Group", canvas.Transform, new(500f, 500f), new(200f, 200f));
        var image = UITests.Add<Image>("Image", group.Transform, new(100f, 100f), new(50f, 50f));
        image.Color = new Color(1f, 1f, 1f, 0.5f);
        group.Alpha = 0.5f;

        // Group and image alpha multiply: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, Assert.Single(Frame()).Color.A);

        // At zero alpha the image is left out altogether, not sent as a transparent quad.
        group.Alpha = 0f;
        Assert.Empty(Frame());

        // Full alpha is restored first, so the empty frame can only come from the inactive object.
        group.Alpha = 1f;
        image.GameObject.SetActive(false);
        Assert.Empty(Frame());
    }

    [Fact]
    public void ASpriteSwapControlShowsTheStateSprite()
    {
        // The shared canvas has no event system, and without one the press would not reach the
        // button.
        new GameObject("EventSystem").AddComponent<Norvane.Engine.UI.Events.EventSystem>();
        var pressed = Sprite.Create(new Texture2D(4, 4), new RectF(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f));
        var button = UITests.Add<Button>("Button", canvas.Transform, new(100f, 100f), new(100f, 100f));
        var image = button.GameObject.AddComponent<Image>();
        button.TargetGraphic = image;
        button.TransitionMode = Selectable.Transition.SpriteSwap;
        // Just the pressed state has a sprite, so after the release the override falls back to
        // null although the pointer is still over the button.
        button.SpriteState = new SpriteState(PressedSprite: pressed);

        engine.Backend.Input.MovePointer(UITests.Window(new(100f, 100f)));
        engine.Backend.Input.Press(Norvane.Engine.Input.MouseButton.Left);
        engine.Step();
        Assert.Same(pressed, image.ActiveSprite);

        engine.Backend.Input.Release(Norvane.Engine.Input.MouseButton.Left);
        engine.Step();
        Assert.Null(image.OverrideSprite);
    }

    [Fact]
    public void ACameraCanvasIsDrawnByItsCameraLaidOutForTheCamerasTarget()
    {
        var cameraObject = new GameObject("UICamera");
        var camera = cameraObject.AddComponent<Camera>();
        // With no layer in its mask the camera draws no scene objects, so the pixels show the
        // canvas over the black background.
        camera.CullingMask = 0;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        canvas.RenderMode = Canvas.Mode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var image = UITests.Rect("Left half", canvas.Transform, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        // Stretches the zero-sized image from the left edge to the middle over the full height,
        // whatever size the canvas is laid out to.
        image.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        image.Color = new Color(1f, 0f, 0f);
        engine.Step();

        // A fifth of 1920 × 1080 in both directions. The shape is the same, so the canvas keeps
        // its 1920 unit width and just its scale changes.
        var target = new RenderTexture(384, 216);
        camera.TargetTexture = target;
        // No frame runs after the target is assigned, so this call alone has to produce the
        // picture for the new size.
        camera.Render();
        var pixels = engine.Backend.ReadPixels(target);

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, pixels[..4]);
        // Pixels take four bytes, so this is the last of the 384 in the first row. It lies in the
        // right half and shows the background.
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, pixels[(383 * 4)..(384 * 4)]);
        Assert.Equal(1920f, canvas.RectTransform.Rect.Width);
    }

    [Fact]
    public void AnInterfaceAtRestAllocatesNothingPerFrame()
    {
        // What the frame loop allocates without any interface is the baseline.
        canvas.GameObject.SetActive(false);
        // Warm-up frames keep one-time allocations out of the measurement. The counter covers the
        // current thread alone.
        engine.Step(10);
        var start = GC.GetAllocatedBytesForCurrentThread();
        engine.Step(20);
        var baseline = GC.GetAllocatedBytesForCurrentThread() - start;
        canvas.GameObject.SetActive(true);
        new GameObject("EventSystem").AddComponent<Norvane.Engine.UI.Events.EventSystem>();
        var sprite = Sprite.Create(new Texture2D(30, 30), new RectF(0f, 0f, 30f, 30f), new Vector2(0.5f, 0.5f), 100f, new Vector4(10f, 10f, 10f, 10f));
        var panel = UITests.Add<Image>("Panel", canvas.Transform, new(960f, 300f), new(1600f, 400f));
        panel.Sprite = sprite;
        panel.Type = SpriteDrawMode.Sliced;
        var group = panel.GameObject.AddComponent<Norvane.Engine.UI.Layout.VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var text = UITests.Add<Text>("Line", panel.Transform, Vector2.Zero, new(10f, 10f));
        // Mixes tags, Chinese and Latin text long enough to wrap, with outline and underlay on, so
        // the costlier text paths are part of the measured frames.
        text.Value = "<color=#ffcc00>你好</color>，<b>world</b>。这是一行会换行的对话文本。";
        text.OutlineWidth = 2f;
        text.UnderlayEnabled = true;
        var button = UITests.Add<Button>("Button", canvas.Transform, new(200f, 900f), new(200f, 60f));
        button.TargetGraphic = button.GameObject.AddComponent<Image>();
        var toggle = UITests.Add<Toggle>("Toggle", canvas.Transform, new(500f, 900f), new(60f, 60f));
        toggle.TargetGraphic = toggle.GameObject.AddComponent<Image>();
        // The looping clip keeps changing the toggle's scale, so the measured frames include
        // moving geometry and not just unchanged controls.
        var clip = new Norvane.Engine.Animation.AnimationClip("Pulse") { WrapMode = Norvane.Engine.Animation.WrapMode.Loop };
        clip.SetCurve("", Norvane.Engine.Animation.AnimatedProperty.ScaleX, new Norvane.Engine.Tweening.AnimationCurve(new Norvane.Engine.Tweening.Keyframe(0f, 1f, 0.2f, 0.2f), new Norvane.Engine.Tweening.Keyframe(1f, 1.2f, 0.2f, 0.2f)));
        var animation = toggle.GameObject.AddComponent<Norvane.Engine.Animation.Animation>();
        animation.Clip = clip;
        animation.Play();
        engine.Backend.Input.MovePointer(UITests.Window(new(200f, 900f)));
        // Lets layout, glyphs and the pointer's hover over the button settle before measuring.
        engine.Step(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Must be the same number of frames as in the baseline, because the totals are compared
        // exactly.
        engine.Step(20);

        Assert.Equal(baseline, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass: if no text were drawn, the equal totals would prove
        // little.
        Assert.NotEmpty(engine.Backend.LastFrameGlyphs);
    }

    /// <summary>
    /// Runs one frame and returns a copy of its quads, so a list already taken does not change when
    /// later frames are drawn. Each call advances the engine.
    /// </summary>
    private List<SpriteQuad> Frame()
    {
        engine.Step();
        return engine.Backend.LastFrameQuads.ToList();
    }
}
