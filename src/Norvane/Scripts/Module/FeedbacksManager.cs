using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Injection;

namespace Norvane.Scripts.Module;

/// <summary>Keeps exactly one feedback of each type, each on a player object of its own under "Feedbacks", shared by every caller.</summary>
/// <remarks>Callers set the shared feedback's parameters and then play it; what an earlier caller set stays until overwritten. Frame thread only.</remarks>
public sealed class FeedbacksManager : IInitializable
{
    private readonly Dictionary<Type, Feedback> feedbackTypes = new();
    private readonly Dictionary<Feedback, FeedbackPlayer> feedbackPlayers = new(ReferenceEqualityComparer.Instance);
    private GameObject? feedbacksRoot;

    /// <remarks>When the root container is built, among the entry points: takes the scene's "Feedbacks" object, or makes one, kept across scene loads.</remarks>
    public void Initialize()
    {
        feedbacksRoot = GameObject.Find("Feedbacks") ?? new GameObject("Feedbacks");
        GameObject.DontDestroyOnLoad(feedbacksRoot);
    }

    /// <summary>The one feedback of type T, made with its player on first use.</summary>
    public T GetFeedback<T>() where T : Feedback, new()
    {
        if (!feedbackTypes.TryGetValue(typeof(T), out var feedback))
        {
            feedback = Create<T>();
        }
        return (T)feedback;
    }

    /// <summary>Plays the player holding the feedback; a feedback this manager did not make is ignored.</summary>
    public void PlayFeedback(Feedback feedback)
    {
        if (feedbackPlayers.TryGetValue(feedback, out var player))
        {
            player.Play();
        }
    }

    /// <summary>Stops the one feedback of type T where it stands, when it has been made.</summary>
    public void StopFeedback<T>() where T : Feedback, new()
    {
        if (feedbackTypes.TryGetValue(typeof(T), out var feedback))
        {
            feedbackPlayers[feedback].Stop();
        }
    }

    /// <summary>Plays the one feedback of type T.</summary>
    public void PlayFeedback<T>() where T : Feedback, new() => PlayFeedback(GetFeedback<T>());

    /// <summary>Plays the player holding the feedback at its own position with full strength, ending when its timeline has run out; null for a feedback this manager did not make.</summary>
    public Task? PlayFeedbackCoroutine(Feedback feedback) =>
        feedbackPlayers.TryGetValue(feedback, out var player) ? player.PlayAsync(player.Transform.Position, 1f) : null;

    private T Create<T>() where T : Feedback, new()
    {
        var playerObject = new GameObject(typeof(T).Name);
        playerObject.Transform.SetParent(feedbacksRoot?.Transform);
        var player = playerObject.AddComponent<FeedbackPlayer>();
        var feedback = new T();
        player.Feedbacks.Add(feedback);
        feedbackTypes.Add(typeof(T), feedback);
        feedbackPlayers.Add(feedback, player);
        return feedback;
    }
}
