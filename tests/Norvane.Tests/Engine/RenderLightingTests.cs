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
    private static readonly Color Grey = new(0.8f, 0.8f, 0.8f);

    private readonly TestEngine engine = new();
    private readonly RenderTexture target = new(40, 40);

    public RenderLightingTests()
    {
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

        AssertColor(new Color(0.4f, 0.2f, 0f), Pixel(target, 5, 20));
        AssertColor(Grey, Pixel(target, 35, 20));

        // Disabled, the room light lights nothing; white leaves the scene as it is.
        room.Enabled = false;
        engine.Step();
        AssertColor(Grey, Pixel(target, 5, 20));
        Assert.Null(EngineHost.Rendering.Lighting.Global);
    }

    [Fact]
    public void APointLightAddsItsColourWeightedByItsAlphaOverTheDarkenedRoomAndFallsOffToItsRim()
    {
        Renderer("lit", Solid(Grey, 40, 40), "Background");
        Room(new Color(1f, 1f, 1f, 0.25f));
        var light = new GameObject("Spot").AddComponent<PointLight2D>();
        light.Color = new Color(1f, 0.5f, 0f, 0.5f);
        light.Radius = 1f;
        engine.Step();

        // At the centre the full light is added to 0.8 × 0.25; past its rim only the dimmed room shows.
        AssertColor(new Color(0.2f + 0.5f, 0.2f + 0.25f, 0.2f), Pixel(target, 20, 20));
        AssertColor(new Color(0.2f, 0.2f, 0.2f), Pixel(target, 2, 2));
        var halfway = Pixel(target, 25, 20);
        Assert.InRange(halfway.R, 0.25f, 0.65f);

        // A light whose colour tweens to alpha 0 puts itself out.
        light.TweenColor(light.Color.WithAlpha(0f), 0.5f);
        engine.Step(31);
        AssertColor(new Color(0.2f, 0.2f, 0.2f), Pixel(target, 20, 20));
    }
}
