using Norvane.Engine.Time;

namespace Norvane.Engine.Tweening;

/// <summary>Advances the running tweens once a frame, in the post-late-update phase of the running engine's frame loop.</summary>
internal static class TweenRunner
{
    private static readonly List<Tween> tweens = new();
    private static FrameLoop? loop;
    private static FrameClock? clock;

    /// <summary>Tweens the runner still holds: playing, paused or waiting out their delay.</summary>
    internal static int Count => tweens.Count;

    /// <summary>Takes a new tween; the first one made on a freshly booted engine attaches the runner to its frame loop.</summary>
    internal static void Add(Tween tween)
    {
        if (!EngineHost.FrameContext.IsFrameThread)
        {
            throw new InvalidOperationException("Tweens are made on the frame thread.");
        }
        var current = EngineHost.Loop;
        if (current != loop)
        {
            Attach(current);
        }
        tweens.Add(tween);
    }

    /// <summary>Advances every tween held at the start of the pass; tweens made meanwhile first move in the next frame.</summary>
    /// <remarks>Runs once a frame, in the post-late-update phase.</remarks>
    internal static void Update()
    {
        var frame = clock!;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.Parent is not null)
            {
                continue;
            }
            try
            {
                tween.Advance(tween.IgnoreTimeScale ? frame.UnscaledDeltaTime : frame.DeltaTime);
            }
            catch (Exception e)
            {
                EngineHost.Log.Exception(e);
                tween.KillCore();
            }
        }
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsKilled && !tween.IsComplete && tween.Parent is null)
            {
                tweens[kept++] = tween;
            }
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private static void Attach(FrameLoop current)
    {
        foreach (var tween in tweens)
        {
            tween.Abandon();
        }
        tweens.Clear();
        loop = current;
        clock = EngineHost.Clock;
        current.Add(FramePhase.PostLateUpdate, Update);
    }
}
