using System.Numerics;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;

namespace Norvane.Engine.Feedbacks;

/// <summary>Fires one impulse on every active virtual camera; the cameras shake along their envelope by themselves.</summary>
public sealed class CameraImpulseFeedback : Feedback
{
    /// <summary>The shake's envelope; without one a play does nothing.</summary>
    public ImpulseDefinition? ImpulseDefinition { get; set; }

    /// <summary>The shake's direction and strength, scaled by the play's strength.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The envelope's whole length; 0 without a definition.</summary>
    public override float Length => ImpulseDefinition?.TotalDuration ?? 0f;

    protected override Tween? CreateStep(Vector3 position, float intensity)
    {
        if (ImpulseDefinition is { } definition)
        {
            foreach (var camera in EngineHost.World.FindObjectsOfType<VirtualCamera>())
            {
                if (camera.IsActiveAndEnabled)
                {
                    camera.GenerateImpulse(definition, Velocity * intensity);
                }
            }
        }
        return null;
    }
}
