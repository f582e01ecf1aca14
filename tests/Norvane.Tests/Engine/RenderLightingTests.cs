/*
 * Checks how lights change the colours that reach a 40 × 40 render target. Each test adds sprites
 * and lights to a scene that already has a camera, steps the engine so that a frame is drawn, and
 * compares chosen pixels with sums worked out by hand. Changes to a light or collider are looked
 * at after a further step, since the target keeps the last drawn frame. The engine and target
 * belong to the test instance, and xUnit makes a new instance for each test.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;
using static Norvane.Tests.Engine.RenderFixtures;

namespace Norvane.Tests.Engine;

/// <summary>The room light over the lit layers and the additive point lights, read back from a camera's target.</summary>
public sealed class RenderLightingTests : IDisposable
{
    /// <summary>
    /// At 0.8 the sums expected below stay under 1, so clamping can't hide a wrong result.
    /// </summary>
    private static readonly Color Grey = new(0.8f, 0.8f, 0.8f);

    /// <summary>
    /// Field initialisers run in order, so the engine exists before the render texture and the
    /// camera are made.
    /// </summary>
    private readonly TestEngine engine = new();
    private readonly RenderTexture target = new(40, 40);

    public RenderLightingTests()
    {
        // A half-height of 2 shows 4 units on 40 pixels, which is 10 pixels per unit like the
        // sprites. The world origin falls at pixel (20, 20).
        Camera(size: 2f, target: target).BackgroundColor = Color.Black;
    }

    public void Dispose() => engine.Dispose();

    private static GlobalLight2D Room(Color color)
    {
        var light = new GameObject("Room").AddComponent<GlobalLight2D>();
        light.RoomColor = color;
        return light;
    }

    [Fact]
    public void TheRoomColourWeightedByItsAlphaMultipliesTheLitLayersAndLeavesTheOthersAndTheClearColour()
    {
        // Left half: a lit background sprite; right half: the same sprite on the interface layer.
        Renderer("lit", Solid(Grey, 20, 40), "Background", position: new Vector3(-1f, 0f, 0f));
        Renderer("unlit", Solid(Grey, 20, 40), "UI", position: new Vector3(1f, 0f, 0f));
        var room = Room(new Color(1f, 0.5f, 0f, 0.5f));
        engine.Step();

        // The colour is scaled by its alpha 0.5 to (0.5, 0.25, 0), then multiplied by the grey
        // 0.8.
        AssertColor(new Color(0.4f, 0.2f, 0f), Pixel(target, 5, 20));
        AssertColor(Grey, Pixel(target, 35, 20));

        // Disabled, the room light lights nothing; white leaves the scene as it is.
        room.Enabled = false;
        engine.Step();
        AssertColor(Grey, Pixel(target, 5, 20));
        // Disabling the component also takes it out of the lighting state, so no global light is
        // left there.
        Assert.Null(EngineHost.Rendering.Lighting.Global);
    }

    [Fact]
    public void APointLightAddsItsColourWeightedByItsAlphaOverTheDarkenedRoomAndFallsOffToItsRim()
    {
        Renderer("lit", Solid(Grey, 40, 40), "Background");
        Room(new Color(1f, 1f, 1f, 0.25f));
        // No position is set, so the light sits at the origin, and its radius of 1 unit covers 10
        // pixels around the centre.
        var light = new GameObject("Spot").AddComponent<PointLight2D>();
        light.Color = new Color(1f, 0.5f, 0f, 0.5f);
        light.Radius = 1f;
        engine.Step();

        // At the centre the full light is added to 0.8 × 0.25; past its rim only the dimmed room shows.
        AssertColor(new Color(0.2f + 0.5f, 0.2f + 0.25f, 0.2f), Pixel(target, 20, 20));
        AssertColor(new Color(0.2f, 0.2f, 0.2f), Pixel(target, 2, 2));
        // Pixel 25 is about half a radius out. The range lies strictly between the rim's 0.2 and
        // the centre's 0.7, so it proves a falloff without fixing its curve.
        var halfway = Pixel(target, 25, 20);
        Assert.InRange(halfway.R, 0.25f, 0.65f);

        // A light whose colour tweens to alpha 0 puts itself out.
        light.TweenColor(light.Color.WithAlpha(0f), 0.5f);
        // Half a second is 30 frames at 60 a second, and one more lets the finished tween show.
        engine.Step(31);
        AssertColor(new Color(0.2f, 0.2f, 0.2f), Pixel(target, 20, 20));
    }

    [Fact]
    public void ALightColliderLightsItsSpriteInFullOrLeavesItsShapeUnlitByTheRoomAndThePointLights()
    {
        Renderer("lit", Solid(Grey, 40, 40), "Background");
        var room = Room(new Color(1f, 1f, 1f, 0.25f));
        // A sprite opaque on its left half and clear on its right, centred at (1, 1): pixels 25 to 35 across, 5 to 15 down.
        var half = Solid(Grey, 10, 10);
        for (var y = 0; y < 10; y++)
        {
            for (var x = 5; x < 10; x++)
            {
                half.Texture.SetPixel(x, y, Color.Clear);
            }
        }
        var collider = Renderer("shape", half, "Sprites", position: new Vector3(1f, 1f, 0f)).GameObject.AddComponent<LightCollider2D>();
        var spot = new GameObject("Spot").AddComponent<PointLight2D>();
        // The 40 × 40 sprite covers the whole view, so the light adds a flat 0.1 wherever it isn't
        // masked, with no falloff to reckon with.
        spot.Sprite = Solid(Color.White, 40, 40);
        spot.Color = new Color(0.1f, 0.1f, 0.1f);

        // Opaque and Clear are the red values expected under each half of the sprite. NotLit with
        // the sprite's shape blacks out the opaque half and leaves the clear half at 0.3, while
        // the rectangle also keeps the 0.1 of the point light off the clear half. Lit spares the
        // opaque half the room's dimming, giving 0.8 + 0.1. With the room light off the mask has
        // no effect.
        var cases = new (string Case, bool Enabled, bool RoomOn, LightColliderMaskType Type, LightColliderMaskLit Lit, float Opaque, float Clear)[]
        {
            ("no collider", false, true, LightColliderMaskType.Sprite, LightColliderMaskLit.NotLit, 0.2f + 0.1f, 0.2f + 0.1f),
            ("no shape", true, true, LightColliderMaskType.None, LightColliderMaskLit.NotLit, 0.2f + 0.1f, 0.2f + 0.1f),
            ("lit sprite", true, true, LightColliderMaskType.Sprite, LightColliderMaskLit.Lit, 0.8f + 0.1f, 0.2f + 0.1f),
            ("unlit sprite", true, true, LightColliderMaskType.Sprite, LightColliderMaskLit.NotLit, 0f, 0.2f + 0.1f),
            ("unlit rectangle", true, true, LightColliderMaskType.SpriteRect, LightColliderMaskLit.NotLit, 0f, 0.2f),
            ("room light off", true, false, LightColliderMaskType.SpriteRect, LightColliderMaskLit.NotLit, 0.8f + 0.1f, 0.8f + 0.1f),
        };
        foreach (var (name, enabled, roomOn, type, lit, opaque, clear) in cases)
        {
            // Every case sets all four switches, so none depends on what the one before it left
            // behind.
            collider.Enabled = enabled;
            collider.MaskType = type;
            collider.MaskLit = lit;
            room.Enabled = roomOn;
            engine.Step();

            // Pixel (5, 30) is outside the shape, so it shows 0.3 under the room light and 0.9
            // without it, whatever the collider does.
            var grey = (roomOn ? 0.2f : 0.8f) + 0.1f;
            Assert.True(Near(grey, Pixel(target, 5, 30).R), $"{name}: the room beside the shape");
            Assert.True(Near(opaque, Pixel(target, 27, 10).R), $"{name}: the sprite's opaque half is {Pixel(target, 27, 10).R}");
            Assert.True(Near(clear, Pixel(target, 33, 10).R), $"{name}: under its clear half is {Pixel(target, 33, 10).R}");
        }
    }

    private static bool Near(float expected, float actual) => MathF.Abs(expected - actual) < 0.02f;
}
