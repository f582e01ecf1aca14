/*
 * Times a press from the call that sees it reach PressPoint and tells the action whether it ended
 * soon enough. Each Process call takes at most one step: Idle to Pressed, then back to Idle on
 * release or on to TooLong when time runs out. The timeout is noticed only inside Process, so it
 * relies on calls that come while the source is unchanged.
 */
namespace Norvane.Engine.Input;

/// <summary>Performs when a press is released within the tap time; a press held longer cancels.</summary>
internal sealed class TapInteraction : InputInteraction
{
    public const float DefaultDuration = 0.2f;

    private readonly float duration;
    private State state;
    private double pressedAt;

    public TapInteraction(string name, float pressPoint, float duration)
        : base(name, pressPoint)
    {
        this.duration = duration;
    }

    private enum State
    {
        Idle,
        Pressed,
        TooLong,
    }

    public override void Process(InputAction action, ActionBinding binding, double time)
    {
        var magnitude = binding.Source.Magnitude;
        var changed = binding.Source.Changed;
        if (state == State.Idle && changed && magnitude >= PressPoint)
        {
            state = State.Pressed;
            pressedAt = time;
            action.InteractionStarted(binding, Name);
        }
        else if (state == State.Pressed && changed && magnitude <= ReleasePoint)
        {
            state = State.Idle;
            // With a duration of 0.2, a release 0.15 after the press performs. A release past the
            // limit gets here only if no call in between timed the press out.
            if (time - pressedAt <= duration + TimeTolerance)
            {
                action.InteractionPerformed(binding, Name, stayPerformed: false);
            }
            else
            {
                action.InteractionCanceled(binding, Name);
            }
        }
        else if (state == State.Pressed && time - pressedAt > duration + TimeTolerance)
        {
            // Held too long to be a tap: the press must end before another can begin.
            state = State.TooLong;
            action.InteractionCanceled(binding, Name);
        }
        else if (state == State.TooLong && magnitude <= ReleasePoint)
        {
            // The action hears nothing now, as the cancel was sent at the timeout.
            state = State.Idle;
        }
    }

    public override void Reset() => state = State.Idle;
}
