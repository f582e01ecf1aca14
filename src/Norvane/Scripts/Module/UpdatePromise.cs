using System.Threading.Tasks.Sources;
using Norvane.Engine;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Module;

/// <summary>A pooled task source that calls a callback in one frame-loop phase of every frame until its token is cancelled.</summary>
internal sealed class UpdatePromise : IValueTaskSource, ILinkedPoolNode<UpdatePromise>
{
    private static LinkedPool<UpdatePromise> pool;

    private readonly Action step;
    private UpdatePromise? nextNode;
    private CancellationToken cancellationToken;
    private ManualResetValueTaskSourceCore<bool> core;
    private Action? onUpdate;
    private FrameLoop? loop;
    private FramePhase phase;

    static UpdatePromise() => LinkedPool.RegisterSizeGetter(typeof(UpdatePromise), () => pool.Size);

    private UpdatePromise() => step = MoveNext;

    public ref UpdatePromise? NextNode => ref nextNode;

    /// <summary>Registers a promise, pooled or new, in the running frame loop at the given phase; the task ends when it leaves the loop.</summary>
    internal static ValueTask Start(Action onUpdate, FramePhase timing, CancellationToken cancellationToken)
    {
        if (!pool.TryPop(out var promise))
        {
            promise = new UpdatePromise();
        }
        promise.onUpdate = onUpdate;
        promise.cancellationToken = cancellationToken;
        promise.loop = EngineHost.Loop;
        promise.phase = timing;
        promise.loop.Add(timing, promise.step);
        return new ValueTask(promise, promise.core.Version);
    }

    public ValueTaskSourceStatus GetStatus(short token) => core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        core.OnCompleted(continuation, state, token, flags);

    /// <summary>The outcome; reading it gives the promise back to the pool.</summary>
    public void GetResult(short token)
    {
        try
        {
            core.GetResult(token);
        }
        finally
        {
            TryReturn();
        }
    }

    /// <remarks>Runs in the promise's phase of every frame while it is in the loop.</remarks>
    private void MoveNext()
    {
        // Completing resumes the reader inline, which returns the promise to the pool: leave the loop first and touch nothing after.
        if (cancellationToken.IsCancellationRequested || onUpdate is null)
        {
            Leave();
            core.SetException(new OperationCanceledException(cancellationToken));
            return;
        }
        if (!EngineHost.FrameContext.IsFrameThread)
        {
            Leave();
            core.SetResult(true);
            return;
        }
        try
        {
            onUpdate();
        }
        catch (Exception e)
        {
            Leave();
            core.SetException(e);
        }
    }

    private void Leave() => loop!.Remove(phase, step);

    private void TryReturn()
    {
        core.Reset();
        cancellationToken = default;
        onUpdate = null;
        loop = null;
        pool.TryPush(this);
    }
}
