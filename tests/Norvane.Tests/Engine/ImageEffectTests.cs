/*
 * Checks how the effects on a camera become image passes, by stepping a headless engine and
 * reading the passes its backend recorded for the last frame. One test switches effects between
 * drawing and idle and checks pass order, texture sizes and final destination. The other follows
 * the blur's own textures from first use to destruction. Passes are read again after a step, since
 * a changed setting shows only once a frame has been drawn.
 */
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Engine;

public sealed class ImageEffectTests
{
    [Fact]
    public void ACameraHandsItsPictureThroughItsDrawingEffectsInComponentOrderAndSkipsTheIdleOnes()
    {
        using var engine = new TestEngine();
        var target = new RenderTexture(40, 20);
        var camera = RenderFixtures.Camera(target: target);
        RenderFixtures.Renderer("red", RenderFixtures.Solid(Color.White with { G = 0f, B = 0f }, 100, 100));
        var blur = camera.GameObject.AddComponent<BlurEffect>();
        var vignette = camera.GameObject.AddComponent<Vignette>();
        var glitch = camera.GameObject.AddComponent<AnalogGlitchEffect>();
        blur.Radius = 2f;
        vignette.Intensity = 0.5f;
        // The jitter is above zero, so being disabled is the only reason for this effect to be
        // skipped below.
        glitch.ScanLineJitter = 0.4f;
        glitch.Enabled = false;

        engine.Step();

        var passes = engine.Backend.LastFrameImagePasses;
        // Blur takes two passes and the vignette one, so three passes come from two drawing
        // effects.
        Assert.Equal([ImageEffectShaders.Blur, ImageEffectShaders.Blur, ImageEffectShaders.Vignette], passes.Select(p => p.Shader));
        // This wide, across at half the size, then down from it onto the camera's target.
        Assert.Equal((20, 10), (passes[0].Source.Width, passes[0].Source.Height));
        Assert.Same(passes[0].Destination, passes[1].Source);
        Assert.Same(target, passes[1].Destination);
        Assert.Equal(2f, passes[1].Floats["_Radius"]);
        Assert.Equal((0.5f, target), (passes[2].Floats["_Intensity"], passes[2].Destination));
        // The headless backend leaves the picture as the camera drew it.
        RenderFixtures.AssertColor(Color.White with { G = 0f, B = 0f }, RenderFixtures.Pixel(target, 20, 10));

        // At zero these two effects stay enabled yet add no pass, which leaves the glitch alone.
        blur.Radius = 0f;
        vignette.Intensity = 0f;
        glitch.Enabled = true;
        engine.Step();
        Assert.Equal([ImageEffectShaders.AnalogGlitch], engine.Backend.LastFrameImagePasses.Select(p => p.Shader));

        // A slight blur keeps the full size, where halving would show.
        glitch.Enabled = false;
        blur.Radius = 0.5f;
        engine.Step();
        passes = engine.Backend.LastFrameImagePasses;
        Assert.Equal([ImageEffectShaders.Blur, ImageEffectShaders.Blur], passes.Select(p => p.Shader));
        // Radius 0.5 works at the camera's 40 by 20, where radius 2 worked at 20 by 10.
        Assert.Equal((40, 20), (passes[0].Source.Width, passes[0].Source.Height));
        Assert.Same(target, passes[1].Destination);
    }

    [Fact]
    public void AnEffectsTargetsLiveWhileItDrawsAndAreDestroyedAWhileAfterItStops()
    {
        using var engine = new TestEngine();
        var camera = RenderFixtures.Camera(target: new RenderTexture(40, 20));
        RenderFixtures.Renderer("red", RenderFixtures.Solid(Color.White, 100, 100));
        var blur = camera.GameObject.AddComponent<BlurEffect>();
        blur.Radius = 2f;
        engine.Step();
        var passes = engine.Backend.LastFrameImagePasses;
        // These are the two textures between the camera's picture and its target.
        var targets = new[] { passes[0].Source, passes[0].Destination! };

        engine.Step(600);
        Assert.All(targets, target => Assert.True(target.IsAlive));
        // The same source after 600 more frames shows that the textures are reused rather than
        // replaced.
        Assert.Same(targets[0], engine.Backend.LastFrameImagePasses[0].Source);

        blur.Radius = 0f;
        // Destruction comes some frames after the last use, so the test polls instead of checking
        // after one step.
        engine.Until(() => targets.All(target => !target.IsAlive), "The blur's targets outlive it.");
        // Drawing again takes new ones.
        blur.Radius = 2f;
        engine.Step();
        Assert.True(engine.Backend.LastFrameImagePasses[0].Source.IsAlive);
    }
}
