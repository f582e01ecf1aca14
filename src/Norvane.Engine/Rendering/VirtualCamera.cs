using System.Numerics;

namespace Norvane.Engine.Rendering;

/// <summary>Drives a camera from its resting place, adding the noise of a <see cref="CameraNoise"/> beside it and any impulses.</summary>
public sealed class VirtualCamera : Core.Behaviour
{
    private readonly List<(ImpulseDefinition Definition, Vector3 Velocity, float Start)> impulses = new();
    private Vector3 rest;
    private bool resting;

    /// <summary>The camera moved; the one on this object when none is set.</summary>
    public Camera? Target { get; set; }

    /// <summary>Starts a shake along the velocity's direction, as strong as its length.</summary>
    public void GenerateImpulse(ImpulseDefinition definition, Vector3 velocity) =>
        impulses.Add((definition, velocity, EngineHost.Clock.Time));

    /// <summary>The offset that impulses add at a moment of scaled time.</summary>
    public Vector3 ImpulseOffset(float now)
    {
        var sum = Vector3.Zero;
        foreach (var (definition, velocity, start) in impulses)
        {
            var t = now - start;
            sum += velocity * (definition.Envelope(t) * MathF.Sin(t * definition.Frequency * MathF.Tau));
        }
        return sum;
    }

    /// <remarks>On enable: takes the camera's place as the resting place.</remarks>
    protected override void OnEnable()
    {
        Target ??= GetComponent<Camera>();
        if (Target is not null)
        {
            rest = Target.Transform.LocalPosition;
            resting = true;
        }
    }

    /// <remarks>On disable: puts the camera back at rest.</remarks>
    protected override void OnDisable()
    {
        if (resting && Core.EngineObject.Alive(Target))
        {
            Target!.Transform.LocalPosition = rest;
        }
        resting = false;
    }

    /// <remarks>Every frame, late update: places the camera at rest plus noise and impulses.</remarks>
    protected override void LateUpdate()
    {
        if (!resting || !Core.EngineObject.Alive(Target))
        {
            return;
        }
        var now = EngineHost.Clock.Time;
        for (var i = impulses.Count - 1; i >= 0; i--)
        {
            if (now - impulses[i].Start >= impulses[i].Definition.TotalDuration)
            {
                impulses.RemoveAt(i);
            }
        }
        var noise = GetComponent<CameraNoise>()?.Offset(now) ?? Vector3.Zero;
        Target!.Transform.LocalPosition = rest + noise + ImpulseOffset(now);
    }
}
