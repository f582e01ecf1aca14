using System.Text.Json.Serialization;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Flow;

/// <summary>Hands play, fast-forward and rewind, with an argument text, to every scene script on one scene object of the stage.</summary>
/// <remarks>The scripts' plays run on their own: the action completes at once and the program does not count them as playing.</remarks>
public sealed class CustomScriptAction : ActionBase
{
    private readonly List<ICustomScriptAction> customScriptActions = new();

    public ReferenceModes ReferenceMode { get; set; }

    public GameObjectTemplate? Template { get; set; }

    public string SceneObjectKey { get; set; } = "";

    /// <summary>The text handed to the scripts, naming their step.</summary>
    public string Argument { get; set; } = "";

    private Stage? TargetStage => StageManager?.CurrentStage;

    /// <summary>Authoring check: a key is set.</summary>
    public bool KeyCantBeEmpty() => !string.IsNullOrEmpty(SceneObjectKey);

    /// <summary>Authoring check: a template is set.</summary>
    public bool TemplateCantBeNull() => Template is not null;

    public override void OnExit()
    {
        base.OnExit();
        customScriptActions.Clear();
    }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        GatherScripts();
        foreach (var script in customScriptActions)
        {
            script.CustomPlay(cts, Argument).Forget();
        }
        return Task.CompletedTask;
    }

    protected override void CustomFastForward()
    {
        GatherScripts();
        foreach (var script in customScriptActions)
        {
            script.CustomFastForward(Argument);
        }
    }

    protected internal override void CustomRewind()
    {
        GatherScripts();
        foreach (var script in customScriptActions)
        {
            script.CustomRewind(Argument);
        }
    }

    // The scripts on the object itself, in component order; those on its children are not driven.
    private void GatherScripts()
    {
        customScriptActions.Clear();
        if (TargetStage is not { } stage)
        {
            return;
        }
        GameObject? target = ReferenceMode switch
        {
            ReferenceModes.Template => stage.GetSceneObjectByTemplate(Template),
            ReferenceModes.Key => stage.TryGetReferenceSceneObject(SceneObjectKey, out var found) ? found : null,
            _ => null,
        };
        if (target is null)
        {
            return;
        }
        foreach (var component in target.Components)
        {
            if (component is ICustomScriptAction script)
            {
                customScriptActions.Add(script);
            }
        }
    }
}
