using System.Numerics;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Templates;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Utilities;
using static Norvane.Scripts.Effect.StageScene;

namespace Norvane.Scripts.Effect;

/// <summary>The third CG scene of taking the stage: step n plays the n-th feedback player; a rewind rebuilds the scene from its first state.</summary>
/// <remarks>Each step's fast-forward player brings it to its end state at once; the scene's authored state is taken when the script is created.</remarks>
[TemplateComponent]
public sealed class CG_TakeTheStage3 : Behaviour, ICustomScriptAction
{
    private readonly Dictionary<GameObject, SceneObjectContext> contexts = new();
    private EventManager? eventManager;

    /// <summary>Entry n-1 plays step n.</summary>
    public List<FeedbackPlayer?> Players { get; set; } = new();

    /// <summary>Entry n-1 brings step n to its end state at once.</summary>
    public List<FeedbackPlayer?> FastForwardPlayers { get; set; } = new();

    /// <summary>Objects under the script whose subtrees a rewind leaves as they are.</summary>
    public List<GameObject?> IgnoreSceneObjects { get; set; } = new();

    /// <summary>Shown by every rewind.</summary>
    public GameObject? Bg { get; set; }

    /// <summary>What a rewind puts back on one scene object.</summary>
    public readonly record struct SceneObjectContext(Vector3 Position, Vector3 Scale, bool Active);

    public Task CustomPlay(CancellationTokenSource? cts, string argument)
    {
        var step = Step(argument);
        var player = At(Players, step - 1, nameof(Players));
        SkipPrevious(step);
        player?.Play();
        return Task.CompletedTask;
    }

    public void CustomFastForward(string argument)
    {
        var step = Step(argument);
        var player = At(FastForwardPlayers, step - 1, nameof(FastForwardPlayers));
        SkipPrevious(step);
        player?.Play();
    }

    public void CustomRewind(string argument)
    {
        var step = Step(argument);
        At(FastForwardPlayers, step - 1, nameof(FastForwardPlayers));
        foreach (var (sceneObject, context) in contexts)
        {
            if (!Alive(sceneObject))
            {
                continue;
            }
            sceneObject.SetActiveEx(context.Active);
            sceneObject.Transform.LocalPosition = context.Position;
            sceneObject.Transform.LocalScale = context.Scale;
        }
        Bg.SetActiveEx(true);
        for (var i = 0; i < step - 1; i++)
        {
            FastForwardPlayers[i]?.Play();
        }
    }

    /// <summary>Locks input and hides the interface; for the scene's players to call when they start.</summary>
    public void OnPlayFeedback() => Fire(eventManager, EventEnum.Input_Disabled, EventEnum.Hide_All_UI);

    /// <summary>Releases input and brings the interface back; for the scene's players to call when they end.</summary>
    public void OnCompleteFeedback() => Fire(eventManager, EventEnum.Input_Enabled, EventEnum.Restore_All_UI);

    /// <remarks>When the script is created: takes the event bus and the authored state of its subtree.</remarks>
    protected override void Awake()
    {
        eventManager = ResolveEvents();
        Record(Transform);
    }

    private static FeedbackPlayer? At(List<FeedbackPlayer?> players, int index, string name) =>
        (uint)index < (uint)players.Count
            ? players[index]
            : throw new ArgumentOutOfRangeException(name, index + 1, $"The scene has {players.Count} steps in {name}.");

    // A step started while the one before still plays finishes that one first.
    private void SkipPrevious(int step)
    {
        if (step > 1 && step - 2 < Players.Count && Players[step - 2] is { IsPlaying: true } previous)
        {
            previous.JumpToEnd();
        }
    }

    // Depth first, a node before its children, in child order; an ignored object is left out with its subtree.
    private void Record(Transform node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (IgnoreSceneObjects.Contains(child.GameObject))
            {
                continue;
            }
            contexts[child.GameObject] = new SceneObjectContext(child.LocalPosition, child.LocalScale, child.GameObject.ActiveSelf);
            Record(child);
        }
    }
}
