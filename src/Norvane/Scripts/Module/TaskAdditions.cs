using Norvane.Engine;
using Norvane.Engine.Tasks;

namespace Norvane.Scripts.Module;

/// <summary>Additions to the frame-loop tasks.</summary>
public static class TaskAdditions
{
    /// <summary>Calls the callback in the given phase of every frame, from the next run of that phase on, until the token is cancelled.</summary>
    /// <remarks>
    /// Nothing is handed back to await: the repetition ends at the first run of the phase after the cancellation, and a
    /// callback that throws ends it with the error going to the engine log.
    /// </remarks>
    public static void UpdateTask(Action? onUpdate, FramePhase timing, CancellationToken cancellationToken = default)
    {
        if (onUpdate is null)
        {
            EngineHost.Log.Warning("UpdateTask onUpdate delegate is empty.");
            return;
        }
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }
        UpdatePromise.Start(onUpdate, timing, cancellationToken).AsTask().Forget();
    }
}
