using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Tweening;

namespace Norvane.Engine.Feedbacks;

/// <summary>Plays a list of feedbacks as one timeline: each starts at its delay and runs its own step.</summary>
public sealed class FeedbackPlayer : Behaviour
{
    private Sequence? timeline;

    /// <summary>The feedbacks played, in order.</summary>
    public List<Feedback> FeedbacksList { get; } = new();

    /// <summary>Seconds from the start of a play to the end of its last active feedback.</summary>
    public float TotalDuration
    {
        get
        {
            var total = 0f;
            foreach (var feedback in FeedbacksList)
            {
                if (feedback.Active)
                {
                    total = MathF.Max(total, feedback.InitialDelay + feedback.FeedbackDuration);
                }
            }
            return total;
        }
    }

    /// <summary>True while a play's timeline or any of its feedbacks runs.</summary>
    public bool IsPlaying => timeline is { IsPlaying: true } || FeedbacksList.Exists(static f => f.IsPlaying);

    /// <summary>Plays the feedbacks at this object's world position with full strength.</summary>
    public void PlayFeedbacks() => PlayFeedbacks(Transform.Position, 1f);

    /// <summary>Plays the feedbacks at a world position with a strength; a play still running is replaced (its started steps are stopped by the new ones).</summary>
    public void PlayFeedbacks(Vector3 position, float intensity = 1f) => Begin(position, intensity);

    /// <summary>Plays the feedbacks as <see cref="PlayFeedbacks(Vector3, float)"/> and ends when the timeline has run out (or is stopped).</summary>
    public Task PlayFeedbacksCoroutine(Vector3 position, float intensity = 1f) => Begin(position, intensity).ToTask();

    /// <summary>Stops the timeline, so later feedbacks never start, and every running feedback where it stands.</summary>
    public void StopFeedbacks()
    {
        timeline?.Kill();
        timeline = null;
        foreach (var feedback in FeedbacksList)
        {
            feedback.Stop();
        }
    }

    /// <summary>Starts the feedbacks not yet started and makes every one jump to its end.</summary>
    public void SkipToTheEnd()
    {
        timeline?.Complete();
        foreach (var feedback in FeedbacksList)
        {
            feedback.SkipToTheEnd();
        }
    }

    /// <remarks>When the player is destroyed: its timeline and feedbacks stop.</remarks>
    protected override void OnDestroy() => StopFeedbacks();

    private Sequence Begin(Vector3 position, float intensity)
    {
        timeline?.Kill();
        var sequence = new Sequence();
        var delayed = new List<Feedback>();
        foreach (var feedback in FeedbacksList)
        {
            if (!feedback.Active)
            {
                continue;
            }
            if (feedback.InitialDelay > 0f)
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
            sequence.InsertCallback(feedback.InitialDelay, () => feedback.Play(position, intensity));
        }
        sequence.AppendInterval(TotalDuration - sequence.Duration);
        timeline = sequence;
        return sequence;
    }
}
