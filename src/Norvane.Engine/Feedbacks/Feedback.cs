using System.Numerics;
using Norvane.Engine.Tweening;

namespace Norvane.Engine.Feedbacks;

/// <summary>One effect of a <see cref="FeedbackPlayer"/>'s timeline: played, it runs as a tween step of its own (or acts at once).</summary>
/// <remarks>The same object may be played again with new settings; a new play stops the step still running. Frame thread only.</remarks>
public abstract class Feedback
{
    private Tween? step;

    /// <summary>Whether plays do anything; an inactive feedback is skipped by its player too.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Seconds from the start of the player's timeline to this feedback's start.</summary>
    public float Delay { get; set; }

    /// <summary>How long the feedback runs once started, in seconds of scaled time.</summary>
    public abstract float Length { get; }

    /// <summary>True while the feedback's step runs.</summary>
    public bool IsPlaying => step is { IsPlaying: true };

    /// <summary>Starts the feedback now, at a world position and with a strength (1 is as set); a step of no length ends before this returns.</summary>
    public void Play(Vector3 position, float intensity = 1f)
    {
        if (!Active)
        {
            return;
        }
        Stop();
        step = CreateStep(position, intensity);
        if (step is { Duration: <= 0f })
        {
            step.Complete();
        }
    }

    /// <summary>Stops the running step where it stands.</summary>
    public void Stop()
    {
        var running = step;
        step = null;
        running?.Kill();
    }

    /// <summary>Makes the running step jump to its end.</summary>
    public void JumpToEnd() => step?.Complete();

    /// <summary>Makes the tween that carries out one play, already running; null when the feedback acts at once.</summary>
    protected abstract Tween? CreateStep(Vector3 position, float intensity);

    /// <summary>A step from 0 to 1 over the duration on linear time, handing each value to <paramref name="apply"/>.</summary>
    protected static Tween Progress(float duration, Action<float> apply) =>
        Tween.To(static () => 0f, apply, 1f, duration).SetEase(Ease.Linear);
}
