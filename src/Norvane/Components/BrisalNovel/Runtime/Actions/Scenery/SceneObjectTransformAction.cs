using System.Numerics;
using System.Text.Json.Serialization;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Moves and scales a scene object of the stage; a later action with the same id finishes or replaces its tweens.</summary>
public sealed class SceneObjectTransformAction : ActionBase
{
    public enum ActionModes
    {
        Play = 0,
        Finish = 1,
    }

    public ActionModes ActionMode { get; set; }

    public ReferenceModes ReferenceMode { get; set; }

    public GameObjectTemplate? Template { get; set; }

    public string SceneObjectKey { get; set; } = "";

    /// <summary>The key of the action's tween context on the stage.</summary>
    public int Id { get; set; }

    /// <summary>In play mode, complete a running move of the same id before starting, instead of only stopping it.</summary>
    public bool CompleteBeforeAppend { get; set; }

    public BackgroundTransformAction.TransformData Position { get; set; } = new();

    public BackgroundTransformAction.TransformData Scale { get; set; } = new();

    /// <summary>The target, found again whenever the last one is gone.</summary>
    [JsonIgnore]
    public GameObject? SceneObject { get; set; }

    [JsonIgnore]
    public Vector3 PreviousPosition { get; set; }

    [JsonIgnore]
    public Vector3 PreviousScale { get; set; }

    [JsonIgnore]
    public override float ActionDuration => Math.Max(Position.OverTimeDuration, Scale.OverTimeDuration);

    [JsonIgnore]
    public override bool FireAndForget => true;

    private Stage? TargetStage => StageManager?.CurrentStage;

    /// <summary>Authoring check: a key is set.</summary>
    public bool KeyCantBeEmpty() => !string.IsNullOrEmpty(SceneObjectKey);

    /// <summary>Authoring check: a template is set.</summary>
    public bool TemplateCantBeNull() => Template is not null;

    /// <summary>Keeps the target's enabled parts (position, scale) for the rewind; nothing in finish mode.</summary>
    public void RecordPrevious()
    {
        if (ActionMode == ActionModes.Finish || !EngineObject.Alive(SceneObject))
        {
            return;
        }
        if (Position.Enabled)
        {
            PreviousPosition = SceneObject!.Transform.LocalPosition;
        }
        if (Scale.Enabled)
        {
            PreviousScale = SceneObject!.Transform.LocalScale;
        }
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Run(false);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Run(true);

    protected internal override void CustomRewind()
    {
        if (ActionMode == ActionModes.Finish || TargetStage is not { } stage)
        {
            return;
        }
        FindSceneObject(stage);
        stage.RewindSceneObjectTransformAction(this);
    }

    private void Run(bool fastForward)
    {
        if (TargetStage is not { } stage)
        {
            return;
        }
        FindSceneObject(stage);
        RecordPrevious();
        stage.PlaySceneObjectTransformAction(this, fastForward);
    }

    private void FindSceneObject(Stage stage)
    {
        if (EngineObject.Alive(SceneObject))
        {
            return;
        }
        SceneObject = ReferenceMode switch
        {
            ReferenceModes.Key => stage.TryGetReferenceSceneObject(SceneObjectKey, out var found) ? found : null,
            ReferenceModes.Template => stage.GetSceneObjectByTemplate(Template),
            _ => null,
        };
    }
}
