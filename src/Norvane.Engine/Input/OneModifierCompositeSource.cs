/*
 * Remembers the update number at which each side last went down, and lets the binding through
 * while the modifier is held and the order is right. Baseline clears the pressed flags and sets
 * the starting value. Sample then runs Compute, which also updates that memory, and flags a
 * difference from the previous value.
 */
namespace Norvane.Engine.Input;

/// <summary>The one-modifier composite: the binding part's value while the modifier part is pressed.</summary>
/// <remarks>A button binding counts only when the modifier went down first (or in the same frame), so the binding alone, then the modifier, does nothing.</remarks>
internal sealed class OneModifierCompositeSource : BindingSource
{
    private readonly InputControl[] modifier;
    private readonly InputControl[] binding;
    private bool modifierDown;
    private bool bindingDown;
    private int modifierDownAt;
    private int bindingDownAt;

    public OneModifierCompositeSource(InputControl[] modifier, InputControl[] binding)
    {
        this.modifier = modifier;
        this.binding = binding;
    }

    public override void Baseline(InputSystem system, bool fromZero)
    {
        // With both flags cleared, controls already held count as going down now, at the same
        // update number, so the order test passes for them.
        modifierDown = false;
        bindingDown = false;
        var now = Compute(system.Current, system.UpdateCount);
        // Starting from zero makes a control that is already held show up as a change at the next
        // Sample.
        Value = fromZero ? InputValue.Zero(now.Dimension) : now;
        Changed = false;
    }

    public override void Sample(InputSystem system)
    {
        var now = Compute(system.Current, system.UpdateCount);
        Changed = now != Value;
        Value = now;
    }

    private InputValue Compute(InputSnapshot snapshot, int update)
    {
        var modifierNow = Strongest(modifier, snapshot).Magnitude >= InputSystem.DefaultPressPoint;
        var value = Strongest(binding, snapshot);
        var bindingNow = value.Magnitude >= InputSystem.DefaultPressPoint;
        if (modifierNow && !modifierDown)
        {
            modifierDownAt = update;
        }
        if (bindingNow && !bindingDown)
        {
            bindingDownAt = update;
        }
        modifierDown = modifierNow;
        bindingDown = bindingNow;
        // Binding down at update 10 and modifier at 12 gives zero; pressing the binding again at
        // 15 gives its value. Vectors skip the test, so a stick already tilted counts once the
        // modifier is pressed.
        var ordered = value.Dimension != 1 || modifierDownAt <= bindingDownAt;
        return modifierNow && ordered ? value : InputValue.Zero(value.Dimension);
    }

    private static InputValue Strongest(InputControl[] controls, InputSnapshot snapshot)
    {
        var best = InputValue.Zero(1);
        var first = true;
        foreach (var control in controls)
        {
            var v = control.Read(snapshot);
            // The first control is taken even at 0, so a lone stick at rest yields a vector zero,
            // not the float one; ties keep the earlier control.
            if (first || v.Magnitude > best.Magnitude)
            {
                best = v;
                first = false;
            }
        }
        return best;
    }
}
