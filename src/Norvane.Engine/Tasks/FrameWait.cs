using Norvane.Engine.Time;

namespace Norvane.Engine.Tasks;

/// <summary>A pending wait of the frame context: checked once a frame, ended at once by its token.</summary>
/// <remarks>
/// Made without asynchronous continuations, so that its awaiters on the frame thread resume inline when the pump
/// or a cancelled token ends it.
/// </remarks>
internal abstract class FrameWait : TaskCompletionSource
{
    private CancellationTokenRegistration registration;

    /// <summary>Frame the wait joined the context in; that frame's time does not count.</summary>
    internal int StartFrame { get; set; }

    /// <summary>Ends the wait as cancelled as soon as the token is cancelled.</summary>
    internal void Bind(CancellationToken cancellation)
    {
        if (cancellation.CanBeCanceled)
        {
            registration = cancellation.Register(static (s, token) => ((FrameWait)s!).TrySetCanceled(token), this);
        }
    }

    /// <summary>Checks the wait in this frame; true once it has ended and may leave the context.</summary>
    /// <remarks>Runs in the tasks phase.</remarks>
    internal bool Advance(FrameClock clock)
    {
        if (Task.IsCompleted)
        {
            return true;
        }
        if (clock.FrameCount == StartFrame)
        {
            return false;
        }
        bool ended;
        try
        {
            ended = IsDue(clock);
        }
        catch (Exception e)
        {
            registration.Dispose();
            TrySetException(e);
            return true;
        }
        if (!ended)
        {
            return false;
        }
        registration.Dispose();
        TrySetResult();
        return true;
    }

    /// <summary>Counts this frame and tells whether the wait is over.</summary>
    protected abstract bool IsDue(FrameClock clock);
}
