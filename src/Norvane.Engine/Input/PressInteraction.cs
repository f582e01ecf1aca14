/*
 * Turns the magnitude of a binding's source into started, performed and canceled calls on the
 * action. Process keeps one bit between calls, pressed, and reports only when it flips: on at
 * PressPoint, off at ReleasePoint. Reset clears the bit without telling the action.
 */
namespace Norvane.Engine.Input;

/// <summary>Fires on press, on release, or on both, as its behaviour says.</summary>
internal sealed class PressInteraction : InputInteraction
{
    private readonly Behavior behavior;
    private bool pressed;

    public PressInteraction(string name, float pressPoint, Behavior behavior)
        : base(name, pressPoint)
    {
        // A cast from a number can carry any int, so 3 throws here instead of reaching Process,
        // where it would act like PressAndRelease.
        if (!Enum.IsDefined(behavior))
        {
            throw new FormatException($"Press behavior {(int)behavior} is not 0, 1 or 2.");
        }
        this.behavior = behavior;
    }

    public enum Behavior
    {
        PressOnly = 0,
        ReleaseOnly = 1,
        PressAndRelease = 2,
    }

    public override void Process(InputAction action, ActionBinding binding, double time)
    {
        if (!binding.Source.Changed)
        {
            return;
        }
        var magnitude = binding.Source.Magnitude;
        if (!pressed && magnitude >= PressPoint)
        {
            pressed = true;
            action.InteractionStarted(binding, Name);
            if (behavior != Behavior.ReleaseOnly)
            {
                action.InteractionPerformed(binding, Name, stayPerformed: true);
            }
        }
        else if (pressed && magnitude <= ReleasePoint)
        {
            pressed = false;
            // PressOnly already performed at the press, so its release only ends the interaction;
            // the others perform now.
            if (behavior == Behavior.PressOnly)
            {
                action.InteractionCanceled(binding, Name);
            }
            else
            {
                action.InteractionPerformed(binding, Name, stayPerformed: false);
            }
        }
    }

    public override void Reset() => pressed = false;
}
