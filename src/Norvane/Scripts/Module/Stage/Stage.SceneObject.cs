using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BrisalNovel.Actions.Scenery;
using Norvane.Asset;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Logging;

namespace Norvane.Scripts.Module.Stage;

// Scene objects: objects of the template's reference list and objects built from templates, one live instance per
// template, and their moves and scales kept per action id.
public sealed partial class Stage
{
    private readonly Dictionary<GameObjectTemplate, GameObject> sceneObjectCache = new(ReferenceEqualityComparer.Instance);
    private Dictionary<int, SceneObjectTransformContext> sceneObjectTransformContexts = new();

    /// <summary>The object the reference list names by the key (ordinal): the first entry with the key decides.</summary>
    /// <remarks>An entry whose object is missing or destroyed counts as not found.</remarks>
    public bool TryGetReferenceSceneObject(string? key, [NotNullWhen(true)] out GameObject? sceneObject)
    {
        foreach (var entry in ReferenceData)
        {
            if (entry is not null && string.Equals(entry.Key, key, StringComparison.Ordinal))
            {
                if (Alive(entry.SceneObject))
                {
                    sceneObject = entry.SceneObject!;
                    return true;
                }
                DebugExtensions.ToLogStage($"The reference list of the stage {Id} names no live object under the key {key}", LogLevel.Warning);
                break;
            }
        }
        sceneObject = null;
        return false;
    }

    /// <summary>Whether the stage holds an instance of the template.</summary>
    public bool SceneObjectExists(GameObjectTemplate? template) => template is not null && sceneObjectCache.ContainsKey(template);

    /// <summary>The stage's instance of the template, built at the scene root on first use; none for an absent template.</summary>
    public GameObject? GetSceneObjectByTemplate(GameObjectTemplate? template)
    {
        if (template is null || !template.IsAlive)
        {
            return null;
        }
        if (sceneObjectCache.TryGetValue(template, out var cached) && Alive(cached))
        {
            return cached;
        }
        var resolver = container is not null && container.TryResolve<AssetBundleManager>(out var bundles) ? new BundleTemplateAssetResolver(bundles) : null;
        var instance = Instantiator.Instantiate(template, assets: resolver);
        sceneObjectCache[template] = instance;
        return instance;
    }

    /// <summary>Destroys the stage's instance of the template, if any, and forgets it.</summary>
    public void ReleaseSceneObjectByTemplate(GameObjectTemplate? template)
    {
        if (template is null)
        {
            return;
        }
        if (sceneObjectCache.Remove(template, out var instance))
        {
            Destroy(instance);
        }
    }

    /// <summary>Destroys every instance built from a template.</summary>
    public void ReleaseAllSceneObjectsCache()
    {
        foreach (var instance in sceneObjectCache.Values)
        {
            Destroy(instance);
        }
        sceneObjectCache.Clear();
    }

    /// <summary>A fade of a background layer, or a move or scale of a scene object or of a background layer, is still under way.</summary>
    internal bool IsSceneryChanging =>
        bgTweener is { IsPlaying: true } || bgFusionTweener is { IsPlaying: true } || filterTweener is { IsPlaying: true } ||
        sceneObjectTransformContexts.Values.Any(c => c.PositionTweener is { IsPlaying: true } || c.ScaleTweener is { IsPlaying: true })
        || bgTransformActions.Values.Any(c => c.PositionTweener is { IsPlaying: true } || c.ScaleTweener is { IsPlaying: true });

    /// <summary>Drops the move contexts whose target object was destroyed.</summary>
    public void SweepSceneObjectTransformContexts() =>
        sceneObjectTransformContexts = sceneObjectTransformContexts
            .Where(entry => Alive(entry.Value.Action.SceneObject))
            .ToDictionary(entry => entry.Key, entry => entry.Value);

    /// <summary>Stops every scene-object move where it stands and forgets them all.</summary>
    public void ClearSceneObjectTransformContexts()
    {
        foreach (var context in sceneObjectTransformContexts.Values)
        {
            StageTransformTweens.Stop(context.PositionTweener);
            StageTransformTweens.Stop(context.ScaleTweener);
        }
        sceneObjectTransformContexts.Clear();
    }

    /// <summary>Moves or scales the action's target object, or finishes the running move of its id; the new move is kept under the id.</summary>
    public void PlaySceneObjectTransformAction(SceneObjectTransformAction? action, bool fastForward)
    {
        if (action is null)
        {
            return;
        }
        SweepSceneObjectTransformContexts();
        var finish = action.ActionMode == SceneObjectTransformAction.ActionModes.Finish;
        if (sceneObjectTransformContexts.TryGetValue(action.Id, out var context))
        {
            StageTransformTweens.Settle(context.PositionTweener, finish, action.CompleteBeforeAppend, action.RecordPrevious);
            StageTransformTweens.Settle(context.ScaleTweener, finish, action.CompleteBeforeAppend, action.RecordPrevious);
        }
        else if (finish)
        {
            WarnTransformNotFound(action);
            return;
        }
        if (finish)
        {
            return;
        }
        sceneObjectTransformContexts.Remove(action.Id);
        if (!Alive(action.SceneObject))
        {
            WarnTransformNotFound(action);
            return;
        }
        var target = action.SceneObject!.Transform;
        var position = StageTransformTweens.Apply(action.Position, fastForward, false, v => target.LocalPosition = v, StageTransformTweens.Move(target));
        var scale = StageTransformTweens.Apply(action.Scale, fastForward, false, v => target.LocalScale = v, StageTransformTweens.Scale(target));
        sceneObjectTransformContexts[action.Id] = new SceneObjectTransformContext(action, position, scale);
    }

    /// <summary>Completes the moves of the action's id and writes back the recorded position and scale of its enabled parts.</summary>
    public void RewindSceneObjectTransformAction(SceneObjectTransformAction? action)
    {
        if (action is null || action.ActionMode == SceneObjectTransformAction.ActionModes.Finish)
        {
            return;
        }
        SweepSceneObjectTransformContexts();
        if (!sceneObjectTransformContexts.TryGetValue(action.Id, out var context) || !Alive(action.SceneObject))
        {
            WarnTransformNotFound(action);
            return;
        }
        StageTransformTweens.Finish(context.PositionTweener);
        StageTransformTweens.Finish(context.ScaleTweener);
        var target = action.SceneObject!.Transform;
        if (action.Position.Enabled)
        {
            target.LocalPosition = action.PreviousPosition;
        }
        if (action.Scale.Enabled)
        {
            target.LocalScale = action.PreviousScale;
        }
        sceneObjectTransformContexts.Remove(action.Id);
    }

    // Stage exit: the built objects and the moves go with the stage.
    private void ExitSceneObjects()
    {
        ReleaseAllSceneObjectsCache();
        ClearSceneObjectTransformContexts();
    }

    private static void WarnTransformNotFound(SceneObjectTransformAction action) =>
        DebugExtensions.ToLogStage("SceneObject Transform Action not found, sceneObject: " + (Alive(action.SceneObject) ? action.SceneObject!.Name : "none"), LogLevel.Warning);

    /// <summary>The last scene-object transform action of an id with the tweens it started.</summary>
    public sealed class SceneObjectTransformContext(SceneObjectTransformAction action, Tweener<Vector3>? positionTweener, Tweener<Vector3>? scaleTweener)
    {
        public SceneObjectTransformAction Action { get; } = action;

        public Tweener<Vector3>? PositionTweener { get; } = positionTweener;

        public Tweener<Vector3>? ScaleTweener { get; } = scaleTweener;
    }
}
