/*
 * Recognises a long press by moving from Idle to Pressed to Performed as Process is called, and
 * back to Idle on release. It reports each step to the action, which decides whether this binding
 * may drive it.
 */
namespace Norvane.Engine.Input;

/// <summary>Performs once a press has lasted the hold time; a release cancels, before or after.</summary>
internal sealed class HoldInteraction : InputInteraction
{
    public const float DefaultDuration = 0.4f;

    private readonly float duration;
    private State state;
    private double pressedAt;

    public HoldInteraction(string name, float pressPoint, float duration)
        : base(name, pressPoint)
    {
        this.duration = duration;
    }

    private enum State
    {
        Idle,
        Pressed,
        Performed,
    }

    public override void Process(InputAction action, ActionBinding binding, double time)
    {
        var magnitude = binding.Source.Magnitude;
        if (binding.Source.Changed)
        {
            if (state == State.Idle && magnitude >= PressPoint)
            {
                state = State.Pressed;
                pressedAt = time;
                action.InteractionStarted(binding, Name);
            }
            else if (state != State.Idle && magnitude <= ReleasePoint)
            {
                state = State.Idle;
                action.InteractionCanceled(binding, Name);
                return;
            }
        }
        // Checked even without a change, because a control held still reports none while time
        // passes. Pressed at 10.0 with a duration of 0.4, it performs at the first call from about
        // 10.4 on, and the new state prevents a repeat.
        if (state == State.Pressed && time - pressedAt >= duration - TimeTolerance)
        {
            state = State.Performed;
            action.InteractionPerformed(binding, Name, stayPerformed: true);
        }
    }

    public override void Reset() => state = State.Idle;
}
