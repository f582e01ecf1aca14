/*
 * Reads one control for an action and decides at each sample whether it changed.
 */
namespace Norvane.Engine.Input;

/// <summary>A binding to one control.</summary>
internal sealed class ControlSource : BindingSource
{
    private readonly InputControl control;
    private bool fromZero;

    public ControlSource(InputControl control)
    {
        this.control = control;
    }

    public override void Baseline(InputSystem system, bool fromZero)
    {
        var now = control.Read(system.Current);
        Value = fromZero ? InputValue.Zero(now.Dimension) : now;
        Changed = false;
        this.fromZero = fromZero;
    }

    public override void Sample(InputSystem system)
    {
        var now = control.Read(system.Current);
        // After a baseline from zero, a control already held at 1 counts as changed at this first
        // sample; later samples compare the two input states.
        Changed = fromZero ? now.Magnitude > 0f : control.HasChanged(system.Previous, system.Current);
        fromZero = false;
        Value = now;
    }
}
