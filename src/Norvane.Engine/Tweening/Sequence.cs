namespace Norvane.Engine.Tweening;

/// <summary>A timeline of tweens, intervals and callbacks, played as one tween.</summary>
/// <remarks>
/// A sequence is built before it starts (in the frame it is made): tweens handed to it leave the runner and play at
/// their place in the timeline, each taking its start value when the timeline reaches it. Its time runs linearly;
/// ease the tweens in it instead. Killing the sequence kills the tweens in it.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Step> steps = new();
    private float lastPlaced;

    /// <summary>Makes an empty sequence, playing from this frame on.</summary>
    public Sequence()
        : base(0f)
    {
        Register();
    }

    /// <summary>Places the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places the tween at the start of the last tween, interval or callback placed.</summary>
    public Sequence Join(Tween tween) => Place(lastPlaced, tween);

    /// <summary>Places the tween at a time of the timeline; the tweens around it keep their places.</summary>
    public Sequence Insert(float time, Tween tween) => Place(Math.Max(0f, time), tween);

    /// <summary>Adds a stretch of nothing at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfLocked();
        lastPlaced = Duration;
        Duration += float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls the callback when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls the callback when the timeline reaches the time.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfLocked();
        time = Math.Max(0f, time);
        steps.Add(new Step(time, steps.Count, null, callback));
        lastPlaced = time;
        Duration = Math.Max(Duration, time);
        return this;
    }

    private protected override void OnStarting() =>
        steps.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Order.CompareTo(b.Order));

    private protected override void ApplyAt(double at)
    {
        foreach (var step in steps)
        {
            if (!Reached(at, step.Time))
            {
                // Steps are in time order, so nothing later is due either.
                return;
            }
            if (step.Tween is not null)
            {
                step.Tween.GotoInSequence(at - step.Time);
            }
            else if (!step.Called)
            {
                step.Called = true;
                try
                {
                    step.Callback!();
                }
                catch (Exception e)
                {
                    EngineHost.Log.Exception(e);
                }
            }
            if (IsKilled)
            {
                return;
            }
        }
    }

    private protected override void OnKilled()
    {
        foreach (var step in steps)
        {
            step.Tween?.KillCore();
        }
    }

    private Sequence Place(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfLocked();
        if (tween.Parent is not null || tween.IsStarted || tween.IsKilled)
        {
            throw new InvalidOperationException("Only a fresh tween, not yet started and in no other sequence, can join a sequence.");
        }
        for (Tween? t = this; t is not null; t = t.Parent)
        {
            if (t == tween)
            {
                throw new InvalidOperationException("A sequence can't contain itself.");
            }
        }
        tween.Parent = this;
        steps.Add(new Step(time, steps.Count, tween, null));
        lastPlaced = time;
        Duration = Math.Max(Duration, time + tween.Delay + tween.Duration);
        return this;
    }

    private void ThrowIfLocked()
    {
        if (Parent is not null || IsStarted || IsKilled)
        {
            throw new InvalidOperationException("A sequence can't change once it has started or joined another sequence.");
        }
    }

    private sealed class Step(float time, int order, Tween? tween, Action? callback)
    {
        public float Time { get; } = time;

        public int Order { get; } = order;

        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        public bool Called { get; set; }
    }
}
