/*
 * Checks camera shake at two levels: a virtual camera that moves its target camera as the engine
 * is stepped, and the envelope and noise functions called directly with a time. The impulse test
 * compares the camera's local position with the one it was given, so the shake must add an offset
 * and later take it away completely.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Engine;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AnImpulseShakesTheCameraForItsEnvelopeAndThenRestsIt()
    {
        var cameraObject = new GameObject("camera");
        cameraObject.Transform.LocalPosition = new Vector3(1f, 2f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        var rig = new GameObject("rig").AddComponent(new VirtualCamera { Target = camera });
        var definition = new ImpulseDefinition(Attack: 0.1f, Sustain: 0.1f, Decay: 0.1f, Frequency: 2.5f);

        ((VirtualCamera)rig).GenerateImpulse(definition, new Vector3(1f, 0f, 0f));
        // Six steps are 0.1 s, the end of the attack, where the envelope has its full weight.
        engine.Step(6);
        Assert.NotEqual(new Vector3(1f, 2f, -10f), cameraObject.Transform.LocalPosition);

        // 26 steps are 0.43 s, past the 0.3 s that attack, sustain and decay add up to.
        engine.Step(20);
        Assert.Equal(new Vector3(1f, 2f, -10f), cameraObject.Transform.LocalPosition);
    }

    /// <summary>
    /// Each phase lasts 0.1 s: at 0.05 the rise is half done, at 0.15 the weight holds at 1, and at
    /// 0.25 half of the decay is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.15f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.3f, 0f)]
    public void TheEnvelopeRisesHoldsAndDecays(float t, float weight) =>
        Assert.Equal(weight, new ImpulseDefinition(0.1f, 0.1f, 0.1f).Envelope(t), 4);

    [Fact]
    public void NoiseMovesOnlyWhileEnabledAndWithAmplitude()
    {
        var noise = new GameObject("rig").AddComponent<CameraNoise>();
        // A non-zero offset at this time is what gives the zeros below their meaning.
        Assert.NotEqual(Vector3.Zero, noise.Offset(0.37f));

        noise.AmplitudeGain = 0f;
        Assert.Equal(Vector3.Zero, noise.Offset(0.37f));

        // The gain is restored first, so the last zero can come from the disabled state alone.
        noise.AmplitudeGain = 1f;
        noise.Enabled = false;
        Assert.Equal(Vector3.Zero, noise.Offset(0.37f));
    }
}
