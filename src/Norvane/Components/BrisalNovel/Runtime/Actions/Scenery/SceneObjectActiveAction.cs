/*
 * Play, fast-forward and rewind all go through one switch, which picks its path by reference mode
 * and by the operation asked for. It runs to its end within the call, so play returns a finished
 * task and ignores the cancellation source. Without a current stage nothing happens.
 */
using System.Text.Json.Serialization;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Utilities;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Switches a scene object of the stage on or off: one of its reference list, or its instance of a template.</summary>
public sealed class SceneObjectActiveAction : ActionBase
{
    public enum Operations
    {
        Active = 0,
        Inactive = 1,
    }

    public ReferenceModes ReferenceMode { get; set; }

    public GameObjectTemplate? Template { get; set; }

    public string SceneObjectKey { get; set; } = "";

    public Operations Operation { get; set; }

    /// <summary>The scene object last found.</summary>
    [JsonIgnore]
    public GameObject? SceneObject { get; set; }

    private Stage? TargetStage => StageManager?.CurrentStage;

    /// <summary>Authoring check: a key is set.</summary>
    public bool KeyCantBeEmpty() => !string.IsNullOrEmpty(SceneObjectKey);

    /// <summary>Authoring check: a template is set.</summary>
    public bool TemplateCantBeNull() => Template is not null;

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Apply(Operation);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Apply(Operation);

    /// <summary>
    /// Runs the opposite operation instead of restoring a recorded state: rewinding an Active
    /// template action takes the Inactive path and releases the instance.
    /// </summary>
    protected internal override void CustomRewind() => Apply(Operation == Operations.Active ? Operations.Inactive : Operations.Active);

    private void Apply(Operations operation)
    {
        if (TargetStage is not { } stage)
        {
            return;
        }
        switch (ReferenceMode)
        {
            // The guard sends only a switch-off here; a template switch-on falls to the unguarded
            // case below.
            case ReferenceModes.Template when operation == Operations.Inactive:
                if (stage.SceneObjectExists(Template))
                {
                    stage.GetSceneObjectByTemplate(Template).SetActiveEx(false);
                    stage.ReleaseSceneObjectByTemplate(Template);
                    // The instance has just been handed back to the stage, so the action drops its
                    // reference to it.
                    SceneObject = null;
                }
                break;
            case ReferenceModes.Template:
                SceneObject = stage.GetSceneObjectByTemplate(Template);
                SceneObject.SetActiveEx(true);
                break;
            case ReferenceModes.Key:
                // An unknown key changes nothing, and SceneObject keeps its earlier value.
                if (stage.TryGetReferenceSceneObject(SceneObjectKey, out var found))
                {
                    SceneObject = found;
                    found.SetActiveEx(operation == Operations.Active);
                }
                break;
        }
    }
}
