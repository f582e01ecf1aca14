using System.Runtime.ExceptionServices;
using Norvane.Engine.Time;

namespace Norvane.Engine.Tasks;

/// <summary>The frame thread's synchronisation context: posted work and frame waits run once a frame, in the tasks phase.</summary>
/// <remarks>
/// Awaiters on the frame thread capture the context current there (this one, from boot on), so completing a task on
/// the frame thread resumes them inline, and completing it on another thread posts them here.
/// </remarks>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly FrameClock clock;
    private int frameThread = Environment.CurrentManagedThreadId;
    private readonly object gate = new();
    private bool retired;
    private SynchronizationContext? successor;
    private Action? postedFromElsewhere;
    private readonly List<FrameWait> waits = new();
    private List<Work> queued = new();
    private List<Work> due = new();

    /// <summary>Makes the context for the calling thread, which becomes the frame thread.</summary>
    public FrameSynchronizationContext(FrameClock clock)
    {
        this.clock = clock;
    }

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsFrameThread => Environment.CurrentManagedThreadId == frameThread;

    /// <summary>Makes the calling thread the frame thread; through <see cref="EngineHost.TakeFrameThread"/>.</summary>
    internal void MoveToCurrentThread() => frameThread = Environment.CurrentManagedThreadId;

    /// <summary>Called on the posting thread after work was posted from a thread other than the frame thread, to end a wait of
    /// the frame thread's other than <see cref="WaitForPost"/>; none by default.</summary>
    public Action? PostedFromElsewhere
    {
        get => Volatile.Read(ref postedFromElsewhere);
        set => Volatile.Write(ref postedFromElsewhere, value);
    }

    /// <summary>True when work is queued for the next pump.</summary>
    public bool HasPosted
    {
        get
        {
            lock (gate)
            {
                return queued.Count > 0;
            }
        }
    }

    /// <summary>Queues the callback for the next pump; safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        var posted = false;
        lock (gate)
        {
            if (!retired)
            {
                queued.Add(new Work(d, state));
                Monitor.PulseAll(gate);
                posted = true;
            }
        }
        if (!posted)
        {
            Forward(new Work(d, state));
        }
        else if (!IsFrameThread)
        {
            PostedFromElsewhere?.Invoke();
        }
    }

    /// <summary>Ends the frame loop's use of the context: queued and later work goes to the given context, or the thread pool.</summary>
    /// <remarks>
    /// Code outside the engine (a host's own awaits) may have captured this context on the frame thread; once no
    /// frame pumps it, their continuations must still run somewhere.
    /// </remarks>
    public void Retire(SynchronizationContext? next)
    {
        List<Work> left;
        lock (gate)
        {
            retired = true;
            successor = next;
            left = queued;
            queued = new List<Work>();
        }
        foreach (var work in left)
        {
            Forward(work);
        }
    }

    private void Forward(Work work)
    {
        void Run(object? _)
        {
            try
            {
                work.Callback(work.State);
            }
            catch (Exception e)
            {
                // The engine is gone; nobody is left to hand the failure to.
                Console.Error.WriteLine($"Work posted after the engine stopped failed: {e.Message}");
            }
        }
        if (successor is not null && successor != this)
        {
            successor.Post(Run, null);
        }
        else
        {
            ThreadPool.QueueUserWorkItem(Run);
        }
    }

    /// <summary>Blocks until work is queued for the next pump or the timeout passes; false on timeout.</summary>
    /// <remarks>For a frame thread with nothing to do but wait for a worker's result (tests stepping frames by hand).</remarks>
    public bool WaitForPost(TimeSpan timeout)
    {
        lock (gate)
        {
            // Post pulses under the same lock, so no post falls between the check and the wait.
            return queued.Count > 0 || Monitor.Wait(gate, timeout);
        }
    }

    /// <summary>Runs the callback inline on the frame thread; from another thread, queues it and blocks until the pump ran it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsFrameThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        ExceptionDispatchInfo? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        failure?.Throw();
    }

    /// <summary>The context is one per engine, so copies are the context itself.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Checks the wait once a frame from the next frame on; waits started off the frame thread join at the next pump.</summary>
    internal void Add(FrameWait wait)
    {
        if (IsFrameThread)
        {
            wait.StartFrame = clock.FrameCount;
            waits.Add(wait);
            return;
        }
        Post(s => Add((FrameWait)s!), wait);
    }

    /// <summary>Runs the work posted so far, as a frame's tasks phase does, advancing no frame wait; on the frame thread only.</summary>
    /// <remarks>For a scene made before the frame loop starts, whose first turn would begin with that work.</remarks>
    public void RunPostedWork()
    {
        if (!IsFrameThread)
        {
            throw new InvalidOperationException("Posted work runs on the frame thread.");
        }
        RunPosted();
    }

    /// <summary>Runs the work posted before this pump, then ends the waits that are due.</summary>
    /// <remarks>Runs once a frame, first in the tasks phase.</remarks>
    internal void Pump()
    {
        RunPosted();
        AdvanceWaits();
    }

    private void RunPosted()
    {
        lock (gate)
        {
            (queued, due) = (due, queued);
        }
        for (var i = 0; i < due.Count; i++)
        {
            try
            {
                due[i].Callback(due[i].State);
            }
            catch (Exception e)
            {
                EngineHost.Log.Exception(e);
            }
        }
        due.Clear();
    }

    private void AdvanceWaits()
    {
        // Continuations run inline from here and may start new waits, which are appended past the checked range.
        var count = waits.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var wait = waits[i];
            if (!wait.Advance(clock))
            {
                waits[kept++] = wait;
            }
        }
        var end = waits.Count;
        for (var i = count; i < end; i++)
        {
            waits[kept++] = waits[i];
        }
        waits.RemoveRange(kept, end - kept);
    }

    private readonly record struct Work(SendOrPostCallback Callback, object? State);
}
