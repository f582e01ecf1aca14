namespace Norvane.Engine.Input;

/// <summary>What one binding reads: a control or a composite of controls, sampled once per input update.</summary>
internal abstract class BindingSource
{
    public InputValue Value { get; protected set; }

    /// <summary>True when the last sample differed from the one before.</summary>
    public bool Changed { get; protected set; }

    public float Magnitude => Value.Magnitude;

    /// <summary>Takes the present state as known, so only later changes count; from zero, an actuated control counts as a change at the next sample.</summary>
    public abstract void Baseline(InputSystem system, bool fromZero);

    public abstract void Sample(InputSystem system);
}
