namespace Norvane.Engine.Tasks;

/// <summary>Awaitable waits on the frame loop, and helpers for tasks awaited on the frame thread.</summary>
/// <remarks>
/// Every wait ends in the tasks phase of a frame and resumes its awaiter right there. A wait bound to a token ends
/// as cancelled the moment the token is cancelled; a wait without one always runs its full time. Plain
/// <see cref="TaskCompletionSource"/>s keep the same rule: completing one on the frame thread resumes its awaiters
/// before the caller goes on, unless it was made with asynchronous continuations.
/// </remarks>
public static class FrameTask
{
    private static readonly Task<bool> NotCancelled = Task.FromResult(false);
    private static readonly Task<bool> Cancelled = Task.FromResult(true);
    private static int offFrame;

    /// <summary>Waits the given seconds of the frame clock, scaled unless <paramref name="ignoreTimeScale"/>; ends in the first frame whose time reaches them.</summary>
    public static Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellation = default) =>
        seconds > 0f ? Start(new DelayWait(seconds, ignoreTimeScale), cancellation) : Immediate(cancellation);

    /// <summary>Waits until the given number of frames has begun since the call.</summary>
    public static Task DelayFrame(int frames, CancellationToken cancellation = default) =>
        frames > 0 ? Start(new FrameCountWait(frames), cancellation) : Immediate(cancellation);

    /// <summary>Waits until the tasks phase of the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) => DelayFrame(1, cancellation);

    /// <summary>Waits until the condition holds, checked once a frame in the tasks phase from the next frame on.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Start(new ConditionWait(condition, true), cancellation);
    }

    /// <summary>Waits while the condition holds, checked once a frame in the tasks phase from the next frame on.</summary>
    public static Task WaitWhile(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Start(new ConditionWait(condition, false), cancellation);
    }

    /// <summary>Gives the frame back: the awaiter goes on at the next pump of the frame context.</summary>
    public static FrameContextAwaitable Yield() => new(EngineHost.FrameContext, alwaysPost: true);

    /// <summary>Goes on on the frame thread: at once when already there, else at the next pump.</summary>
    public static FrameContextAwaitable SwitchToFrameThread() => new(EngineHost.FrameContext, alwaysPost: false);

    /// <summary>Runs the work on a worker thread and goes on in the frame context itself, whatever context the caller's await captured.</summary>
    /// <remarks>
    /// The hop back is posted straight to the frame context, never through a context that wraps it (a test runner's
    /// counts such posts and waits for them), so only the frame loop has to run it.
    /// </remarks>
    public static async Task<T> RunOffFrame<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var context = EngineHost.FrameContext;
        Interlocked.Increment(ref offFrame);
        try
        {
            var running = Task.Run(work);
            await ((Task)running).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            await new FrameContextAwaitable(context, alwaysPost: false);
            return await running;
        }
        finally
        {
            Interlocked.Decrement(ref offFrame);
        }
    }

    /// <summary>How many works started by <see cref="RunOffFrame{T}"/> have not yet come back to the frame thread.</summary>
    /// <remarks>A frame loop stepped by hand waits for a worker only while this is above zero.</remarks>
    public static int OffFrameCount => Volatile.Read(ref offFrame);

    /// <summary>Runs the work on a worker thread and goes on in the frame context itself.</summary>
    public static Task RunOffFrame(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return RunOffFrame(() =>
        {
            work();
            return true;
        });
    }

    /// <summary>Ends when every task has ended.</summary>
    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    /// <summary>Ends when every task has ended.</summary>
    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    /// <summary>Ends with every result, in order, when every task has ended.</summary>
    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);

    /// <summary>Ends with the first task that ends.</summary>
    public static Task<Task> WhenAny(params Task[] tasks) => Task.WhenAny(tasks);

    /// <summary>Ends with the first task that ends.</summary>
    public static Task<Task<T>> WhenAny<T>(params Task<T>[] tasks) => Task.WhenAny(tasks);

    /// <summary>Awaits the task and answers true when it was cancelled, instead of throwing; other failures still throw.</summary>
    public static Task<bool> SuppressCancellationThrow(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
        {
            return NotCancelled;
        }
        return task.IsCanceled ? Cancelled : AwaitCancellation(task);
    }

    /// <summary>Lets the task run on unobserved; a failure other than cancellation goes to the engine log on the frame thread.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static Task Start(FrameWait wait, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellation);
        }
        wait.Bind(cancellation);
        EngineHost.FrameContext.Add(wait);
        return wait.Task;
    }

    private static Task Immediate(CancellationToken cancellation) =>
        cancellation.IsCancellationRequested ? Task.FromCanceled(cancellation) : Task.CompletedTask;

    private static async Task<bool> AwaitCancellation(Task task)
    {
        await task.ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing);
        if (task.IsFaulted)
        {
            await task;
        }
        return task.IsCanceled;
    }

    private static void Report(Task task)
    {
        if (!task.IsFaulted)
        {
            return;
        }
        var failure = task.Exception!;
        Exception error = failure.InnerExceptions.Count == 1 ? failure.InnerException! : failure;
        if (!EngineHost.IsBooted || EngineHost.FrameContext.IsFrameThread)
        {
            EngineHost.Log.Exception(error);
            return;
        }
        EngineHost.FrameContext.Post(static e => EngineHost.Log.Exception((Exception)e!), error);
    }
}
