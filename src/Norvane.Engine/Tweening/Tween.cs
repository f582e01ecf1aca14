using System.Numerics;
using System.Runtime.CompilerServices;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Tweening;

/// <summary>A tween or sequence: runs over a duration on the frame clock, advanced once a frame after the late updates.</summary>
/// <remarks>
/// A tween plays from the frame it is made in, takes its start value when it starts (after its delay) and is killed
/// when it completes unless auto-kill was switched off. Its callbacks and setters run on the frame thread; one that
/// throws is logged, and a failing setter kills its tween.
/// </remarks>
public abstract class Tween
{
    // Summed float deltas may fall a hair short of the duration; that must not cost a whole extra frame.
    private const double Tolerance = 1e-6;

    private static Ease defaultEase = Ease.OutQuad;

    private Action? onStart;
    private Action? onUpdate;
    private Action? onComplete;
    private Action? onKill;
    private List<Wait>? waits;
    private double delayElapsed;
    private double position;
    private bool paused;

    private protected Tween(float duration)
    {
        Duration = Sanitize(duration);
    }

    /// <summary>The ease of tweens made without one, and of <see cref="Ease.Unset"/>.</summary>
    public static Ease DefaultEase
    {
        get => defaultEase;
        set
        {
            if (value == Ease.Unset || !Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The default ease must be a curve.");
            }
            defaultEase = value;
        }
    }

    /// <summary>Seconds from start to end, not counting the delay.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Seconds played since the start, not counting the delay.</summary>
    public float Elapsed => (float)position;

    /// <summary>True when the tween runs on unscaled time.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>True when the tween is killed as soon as it completes (the default).</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>False once the tween has been killed.</summary>
    public bool IsActive => !IsKilled;

    /// <summary>True while the tween is alive, not paused and not complete; also during its delay.</summary>
    public bool IsPlaying => !IsKilled && !paused && !IsComplete;

    /// <summary>True once the tween has reached its end.</summary>
    public bool IsComplete { get; private set; }

    internal bool IsStarted { get; private set; }

    internal bool IsKilled { get; private set; }

    /// <summary>The sequence that runs this tween, if any; a nested tween is controlled through it.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>A scene object the tween writes to; once it is destroyed, the tween is killed instead of writing.</summary>
    internal EngineObject? Target { get; set; }

    /// <summary>Tweens a float from its value at the start to the end value.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens an integer, rounding to the nearest step (the number of visible characters of a text, for one).</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero));

    /// <summary>Tweens a two-component vector.</summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a three-component vector.</summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens all four channels of a colour.</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration, Color.Lerp);

    /// <summary>Tweens a colour's alpha alone; its red, green and blue are read afresh at every step and kept.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter().WithAlpha(a)), endAlpha, duration);
    }

    /// <summary>Tweens any value with its own interpolation (start, end, eased progress).</summary>
    internal static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        where T : struct => new(getter, setter, endValue, duration, lerp);

    /// <summary>Jumps to the end values, runs the update and completion callbacks, and kills the tween unless auto-kill is off.</summary>
    /// <remarks>A tween that has not started yet starts first (it takes its start value and runs its start callback).</remarks>
    public void Complete()
    {
        ThrowIfNested();
        if (IsKilled || IsComplete)
        {
            return;
        }
        delayElapsed = Delay;
        Goto(Duration);
    }

    /// <summary>Stops the tween for good where it stands, or completes it first when asked; runs the kill callback and ends its awaits.</summary>
    public void Kill(bool complete = false)
    {
        ThrowIfNested();
        if (IsKilled)
        {
            return;
        }
        if (complete)
        {
            Complete();
        }
        KillCore();
    }

    /// <summary>Holds the tween where it stands until <see cref="Play"/>.</summary>
    public void Pause()
    {
        ThrowIfNested();
        paused = true;
    }

    /// <summary>Lets a paused tween run on.</summary>
    public void Play()
    {
        ThrowIfNested();
        paused = false;
    }

    /// <summary>A task that ends when the tween completes or is killed; cancelling the token completes the tween.</summary>
    /// <remarks>
    /// Cancelling the token jumps the tween to its end values and runs its completion callbacks, and the task ends
    /// normally. When the token is already cancelled, the tween completes at once and the task ends as cancelled. A
    /// tween killed without completing also ends the task normally. The task ends inline, before the completing,
    /// killing or cancelling call returns, so awaiters on the frame thread go on first. A tween inside a sequence is
    /// awaited without a token; cancel the sequence's wait instead.
    /// </remarks>
    public Task ToTask(CancellationToken cancellation = default)
    {
        if (Parent is not null && cancellation.CanBeCanceled)
        {
            throw new InvalidOperationException("A tween inside a sequence completes with its sequence; await the sequence with the token.");
        }
        if (cancellation.IsCancellationRequested)
        {
            Complete();
            return Task.FromCanceled(cancellation);
        }
        if (IsKilled || IsComplete)
        {
            return Task.CompletedTask;
        }
        // One source per wait: a task resumes only its first awaiter inline, so awaiters must not share one.
        var wait = new Wait();
        (waits ??= new()).Add(wait);
        if (cancellation.CanBeCanceled)
        {
            wait.Registration = cancellation.Register(static s => ((Tween)s!).CompleteOnCancel(), this);
        }
        return wait.Task;
    }

    /// <summary>The same as <see cref="ToTask"/>: ends when the tween completes or is killed; cancelling the token completes the tween.</summary>
    public Task AwaitForCompletion(CancellationToken cancellation = default) => ToTask(cancellation);

    /// <summary>Lets <c>await tween</c> wait for the tween's end without a token.</summary>
    public TaskAwaiter GetAwaiter() => ToTask().GetAwaiter();

    /// <summary>Hands the made tween to the runner, which plays it from this frame on.</summary>
    private protected void Register() => TweenRunner.Add(this);

    internal void ChangeDelay(float seconds)
    {
        ThrowIfLockedIn("delay");
        Delay = Sanitize(seconds);
    }

    internal void ChangeIgnoreTimeScale(bool ignore) => IgnoreTimeScale = ignore;

    internal void ChangeAutoKill(bool autoKill) => AutoKill = autoKill;

    internal void SetOnStart(Action? callback) => onStart = callback;

    internal void SetOnUpdate(Action? callback) => onUpdate = callback;

    internal void SetOnComplete(Action? callback) => onComplete = callback;

    internal void SetOnKill(Action? callback) => onKill = callback;

    /// <summary>Advances a tween that the runner owns by one frame's seconds.</summary>
    /// <remarks>Runs in the post-late-update phase.</remarks>
    internal void Advance(float seconds)
    {
        if (paused || IsKilled || IsComplete)
        {
            return;
        }
        double step = seconds;
        if (delayElapsed < Delay)
        {
            delayElapsed += step;
            if (delayElapsed + Tolerance < Delay)
            {
                return;
            }
            step = Math.Max(0.0, delayElapsed - Delay);
            delayElapsed = Delay;
        }
        Goto(position + step);
    }

    /// <summary>Plays a nested tween to a time measured from its place in the sequence, delay included.</summary>
    internal void GotoInSequence(double local)
    {
        if (local + Tolerance < Delay)
        {
            return;
        }
        Goto(local - Delay);
    }

    /// <summary>Kills without completing and without asking whether the tween is nested.</summary>
    internal void KillCore()
    {
        if (IsKilled)
        {
            return;
        }
        IsKilled = true;
        OnKilled();
        Invoke(onKill);
        EndAwaits();
    }

    /// <summary>Drops a tween of an engine that has shut down: no callbacks, nothing written.</summary>
    internal void Abandon() => IsKilled = true;

    internal static bool Reached(double time, double mark) => time + Tolerance >= mark;

    /// <summary>Called once, when the tween starts: the value tweens take their start value.</summary>
    private protected abstract void OnStarting();

    /// <summary>Writes the state at a position from 0 to <see cref="Duration"/>.</summary>
    private protected abstract void ApplyAt(double at);

    private protected virtual void OnKilled()
    {
    }

    private protected void ThrowIfStarted(string what)
    {
        if (IsStarted || IsKilled)
        {
            throw new InvalidOperationException($"The {what} of a tween can't change once it has started.");
        }
    }

    private void Goto(double at)
    {
        if (IsKilled || IsComplete)
        {
            return;
        }
        if (Target is { IsAlive: false })
        {
            KillCore();
            return;
        }
        if (!IsStarted)
        {
            IsStarted = true;
            if (!Guard(OnStarting))
            {
                return;
            }
            Invoke(onStart);
            if (IsKilled)
            {
                return;
            }
        }
        position = Reached(at, Duration) ? Duration : Math.Max(0.0, at);
        try
        {
            ApplyAt(position);
        }
        catch (Exception e)
        {
            EngineHost.Log.Exception(e);
            KillCore();
            return;
        }
        if (IsKilled)
        {
            return;
        }
        Invoke(onUpdate);
        if (IsKilled || position < Duration)
        {
            return;
        }
        IsComplete = true;
        Invoke(onComplete);
        if (IsKilled)
        {
            return;
        }
        if (Parent is null && AutoKill)
        {
            KillCore();
        }
        else
        {
            EndAwaits();
        }
    }

    private bool Guard(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            EngineHost.Log.Exception(e);
            KillCore();
            return false;
        }
    }

    private void EndAwaits()
    {
        var ending = waits;
        if (ending is null)
        {
            return;
        }
        waits = null;
        foreach (var wait in ending)
        {
            wait.Registration.Unregister();
        }
        foreach (var wait in ending)
        {
            wait.TrySetResult();
        }
    }

    private void CompleteOnCancel()
    {
        // The tween writes scene objects, so a token cancelled on another thread completes it on the frame thread.
        if (EngineHost.IsBooted && !EngineHost.FrameContext.IsFrameThread)
        {
            EngineHost.FrameContext.Post(static s => ((Tween)s!).Complete(), this);
            return;
        }
        Complete();
    }

    private void ThrowIfNested()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence is controlled through its sequence.");
        }
    }

    private void ThrowIfLockedIn(string what)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException($"The {what} of a tween can't change once it is in a sequence.");
        }
        ThrowIfStarted(what);
    }

    private static void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineHost.Log.Exception(e);
        }
    }

    private static float Sanitize(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;

    /// <summary>One awaiter's completion source, made without asynchronous continuations so that it resumes inline.</summary>
    private sealed class Wait : TaskCompletionSource
    {
        public CancellationTokenRegistration Registration { get; set; }
    }
}
