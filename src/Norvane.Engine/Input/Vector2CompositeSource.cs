using System.Numerics;

namespace Norvane.Engine.Input;

/// <summary>The 2D vector composite: up, down, left and right parts, each any number of controls, make one vector.</summary>
internal sealed class Vector2CompositeSource : BindingSource
{
    private readonly InputControl[] up;
    private readonly InputControl[] down;
    private readonly InputControl[] left;
    private readonly InputControl[] right;
    private readonly Mode mode;

    public Vector2CompositeSource(InputControl[] up, InputControl[] down, InputControl[] left, InputControl[] right, Mode mode)
    {
        this.up = up;
        this.down = down;
        this.left = left;
        this.right = right;
        this.mode = mode;
    }

    /// <summary>How parts combine: analog keeps part values; digital counts a part as 0 or 1; digital normalised also gives diagonals length 1.</summary>
    public enum Mode
    {
        Analog = 0,
        DigitalNormalized = 1,
        Digital = 2,
    }

    public override void Baseline(InputSystem system, bool fromZero)
    {
        Value = fromZero ? InputValue.Zero(2) : Compute(system.Current);
        Changed = false;
    }

    public override void Sample(InputSystem system)
    {
        var now = Compute(system.Current);
        Changed = now != Value;
        Value = now;
    }

    private InputValue Compute(InputSnapshot snapshot)
    {
        var v = new Vector2(Part(right, snapshot) - Part(left, snapshot), Part(up, snapshot) - Part(down, snapshot));
        if (mode == Mode.DigitalNormalized && v != Vector2.Zero)
        {
            v = Vector2.Normalize(v);
        }
        return InputValue.Vector2D(v);
    }

    private float Part(InputControl[] controls, InputSnapshot snapshot)
    {
        var strongest = 0f;
        foreach (var control in controls)
        {
            strongest = MathF.Max(strongest, control.Read(snapshot).Magnitude);
        }
        if (mode == Mode.Analog)
        {
            return strongest;
        }
        return strongest >= InputSystem.DefaultPressPoint ? 1f : 0f;
    }
}
