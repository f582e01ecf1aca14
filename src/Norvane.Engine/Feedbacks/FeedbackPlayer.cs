using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Tweening;

namespace Norvane.Engine.Feedbacks;

/// <summary>Plays a list of feedbacks as one timeline: each starts at its delay and runs its own step.</summary>
public sealed class FeedbackPlayer : Behaviour
{
    private Sequence? timeline;

    /// <summary>The feedbacks played, in order.</summary>
    public List<Feedback> Feedbacks { get; } = new();

    /// <summary>Seconds from the start of a play to the end of its last active feedback.</summary>
    public float TotalDuration
    {
        get
        {
            var total = 0f;
            foreach (var feedback in Feedbacks)
            {
                if (feedback.Active)
                {
                    total = MathF.Max(total, feedback.Delay + feedback.Length);
                }
            }
            return total;
        }
    }

    /// <summary>True while a play's timeline or any of its feedbacks runs.</summary>
    public bool IsPlaying => timeline is { IsPlaying: true } || Feedbacks.Exists(static f => f.IsPlaying);

    /// <summary>Plays the feedbacks at this object's world position with full strength.</summary>
    public void Play() => Play(Transform.Position, 1f);

    /// <summary>Plays the feedbacks at a world position with a strength; a play still running is replaced (its started steps are stopped by the new ones).</summary>
    public void Play(Vector3 position, float intensity = 1f) => Begin(position, intensity);

    /// <summary>Plays the feedbacks as <see cref="Play(Vector3, float)"/> and ends when the timeline has run out (or is stopped).</summary>
    public Task PlayAsync(Vector3 position, float intensity = 1f) => Begin(position, intensity).ToTask();

    /// <summary>Stops the timeline, so later feedbacks never start, and every running feedback where it stands.</summary>
    public void Stop()
    {
        timeline?.Kill();
        timeline = null;
        foreach (var feedback in Feedbacks)
        {
            feedback.Stop();
        }
    }

    /// <summary>Starts the feedbacks not yet started and makes every one jump to its end.</summary>
    public void JumpToEnd()
    {
        timeline?.Complete();
        foreach (var feedback in Feedbacks)
        {
            feedback.JumpToEnd();
        }
    }

    /// <remarks>When the player is destroyed: its timeline and feedbacks stop.</remarks>
    protected override void OnDestroy() => Stop();

    private Sequence Begin(Vector3 position, float intensity)
    {
        timeline?.Kill();
        var sequence = new Sequence();
        var delayed = new List<Feedback>();
        foreach (var feedback in Feedbacks)
        {
            if (!feedback.Active)
            {
                continue;
            }
            if (feedback.Delay > 0f)
            {
                delayed.Add(feedback);
            }
            else
            {
                // Undelayed feedbacks start now rather than in this frame's tween phase, so a caller's wait lines up with them.
                feedback.Play(position, intensity);
            }
        }
        foreach (var feedback in delayed)
        {
            sequence.InsertCallback(feedback.Delay, () => feedback.Play(position, intensity));
        }
        sequence.AppendInterval(TotalDuration - sequence.Duration);
        timeline = sequence;
        return sequence;
    }
}
