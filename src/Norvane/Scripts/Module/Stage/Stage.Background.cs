using System.Globalization;
using System.Numerics;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Scope;

namespace Norvane.Scripts.Module.Stage;

// Backgrounds: the two picture layers with their cross-fade and filter renderers, their moves and scales, and the
// snapshots and recorded values that rewinds restore.
public sealed partial class Stage
{
    private readonly Stack<BackgroundSpriteCache> backgroundActionsStack = new();
    private readonly Dictionary<int, BackgroundTransformActionContext> bgTransformActions = new();
    private Tweener<float>? bgTweener;
    private Tweener<float>? bgFusionTweener;
    private Tweener<float>? filterTweener;

    /// <summary>The snapshots of both layers, newest on top; one per played or fast-forwarded background action.</summary>
    public IReadOnlyCollection<BackgroundSpriteCache> BackgroundActionsStack => backgroundActionsStack;

    /// <summary>Shows or hides a picture as the action says and pushes a snapshot of both layers; an earlier fade still running is completed first.</summary>
    public async Task PlayBackgroundAction(BackgroundAction? action, CancellationTokenSource? cts)
    {
        if (action is null)
        {
            return;
        }
        // Completing an earlier fade lets the show or hide awaiting it finish, snapshot included, before this one starts.
        if (StageTransformTweens.IsRunning(bgTweener))
        {
            bgTweener!.Complete();
        }
        if (StageTransformTweens.IsRunning(bgFusionTweener))
        {
            bgFusionTweener!.Complete();
        }
        switch (action.Mode)
        {
            case BackgroundAction.Modes.Show:
                await ShowBackground(action, cts);
                break;
            case BackgroundAction.Modes.Hide:
                await HideBackground(action, cts);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action.Mode, "Unknown background mode.");
        }
        PushBackgroundCache();
    }

    /// <summary>Puts the action's end state on its layer at once, leaving running fades alone, and pushes a snapshot.</summary>
    public void FastForwardBackgroundAction(BackgroundAction action)
    {
        if (action.Mode is not (BackgroundAction.Modes.Show or BackgroundAction.Modes.Hide))
        {
            throw new ArgumentOutOfRangeException(nameof(action), action.Mode, "Unknown background mode.");
        }
        var renderer = GetBackgroundRenderer(action);
        if (action.Mode == BackgroundAction.Modes.Hide)
        {
            renderer.Sprite = null;
        }
        else
        {
            renderer.Sprite = action.BackgroundSprite;
            renderer.Color = Color.White;
        }
        ApplyLayout(renderer, action);
        PushBackgroundCache();
    }

    /// <summary>Undoes the newest background change: both layers go back to the snapshot below it, or lose their pictures when there is none.</summary>
    public void RewindBackgroundAction()
    {
        if (!backgroundActionsStack.TryPop(out _))
        {
            return;
        }
        var background = Layer(Root.Background, nameof(StageRoot.Background));
        var foreground = Layer(Root.Foreground, nameof(StageRoot.Foreground));
        if (backgroundActionsStack.TryPeek(out var below))
        {
            Restore(background, below.BackgroundSprite, below.BgDrawMode, below.BgSize);
            Restore(foreground, below.ForegroundSprite, below.FgDrawMode, below.FgSize);
            return;
        }
        background.Sprite = null;
        foreground.Sprite = null;
    }

    /// <summary>Shows the action's picture on its layer's main renderer, at once or over time.</summary>
    public async Task ShowBackground(BackgroundAction action, CancellationTokenSource? cts)
    {
        var renderer = GetBackgroundRenderer(action);
        switch (action.DisplayMode)
        {
            case BackgroundAction.DisplayModes.Instant:
                renderer.Sprite = action.BackgroundSprite;
                renderer.Color = Color.White;
                break;
            case BackgroundAction.DisplayModes.OverTime:
                await ShowBackgroundOvertime(action, cts);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action.DisplayMode, "Unknown background display mode.");
        }
        ApplyLayout(renderer, action);
    }

    /// <summary>Fades the picture in on its layer, or dissolves it in over the old picture on the cross-fade renderer.</summary>
    public async Task ShowBackgroundOvertime(BackgroundAction action, CancellationTokenSource? cts)
    {
        var renderer = GetBackgroundRenderer(action);
        switch (action.Effect)
        {
            case BackgroundAction.Effects.Fade:
                renderer.Color = Color.TransparentWhite;
                renderer.Sprite = action.BackgroundSprite;
                bgTweener = Fade(renderer, 1f, action.Duration, action.Ease);
                await AwaitFade(bgTweener, cts);
                break;
            case BackgroundAction.Effects.Fusion:
                var fusion = GetBackgroundFusion(action);
                fusion.Color = Color.TransparentWhite;
                fusion.Sprite = action.BackgroundSprite;
                ApplyLayout(fusion, action);
                bgFusionTweener = Fade(fusion, 1f, action.Duration, action.Ease);
                await AwaitFade(bgFusionTweener, cts);
                renderer.Sprite = action.BackgroundSprite;
                fusion.Color = Color.TransparentWhite;
                fusion.Sprite = null;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action.Effect, "Unknown background effect.");
        }
    }

    /// <summary>Takes the picture off its layer, at once or after fading it out; a faded-out layer is left white and opaque.</summary>
    public async Task HideBackground(BackgroundAction action, CancellationTokenSource? cts)
    {
        var renderer = GetBackgroundRenderer(action);
        switch (action.DisplayMode)
        {
            case BackgroundAction.DisplayModes.Instant:
                renderer.Sprite = null;
                break;
            case BackgroundAction.DisplayModes.OverTime:
                bgTweener = Fade(renderer, 0f, action.Duration, action.Ease);
                await AwaitFade(bgTweener, cts);
                renderer.Sprite = null;
                renderer.Color = Color.White;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action.DisplayMode, "Unknown background display mode.");
        }
    }

    /// <summary>The main renderer of the action's layer.</summary>
    public SpriteRenderer GetBackgroundRenderer(BackgroundAction action) =>
        action.Target == BackgroundAction.Targets.Background
            ? Layer(Root.Background, nameof(StageRoot.Background))
            : Layer(Root.Foreground, nameof(StageRoot.Foreground));

    /// <summary>Pushes a snapshot of the sprite, draw mode and size of both main renderers.</summary>
    public void PushBackgroundCache()
    {
        var background = Layer(Root.Background, nameof(StageRoot.Background));
        var foreground = Layer(Root.Foreground, nameof(StageRoot.Foreground));
        backgroundActionsStack.Push(new BackgroundSpriteCache(
            background.Sprite, background.DrawMode, background.Size, foreground.Sprite, foreground.DrawMode, foreground.Size));
    }

    /// <summary>Moves or scales the action's layer root, or finishes the running move of its id; the new move is kept under the id.</summary>
    public void PlayBackgroundTransformAction(BackgroundTransformAction? action, bool fastForward)
    {
        if (action is null)
        {
            return;
        }
        var finish = action.ActionMode == BackgroundTransformAction.ActionModes.Finish;
        if (bgTransformActions.TryGetValue(action.Id, out var context))
        {
            StageTransformTweens.Settle(context.PositionTweener, finish, action.CompleteBeforeAppend, action.RecordPrevious);
            StageTransformTweens.Settle(context.ScaleTweener, finish, action.CompleteBeforeAppend, action.RecordPrevious);
        }
        else if (finish)
        {
            DebugExtensions.ToLogStage(string.Format(CultureInfo.InvariantCulture, "Background Transform Action not found, id: {0}", action.Id), LogLevel.Warning);
            return;
        }
        if (finish)
        {
            return;
        }
        bgTransformActions.Remove(action.Id);
        var root = GetBackgroundRootTransform(action);
        var position = StageTransformTweens.Apply(action.Position, fastForward, true, v => root.LocalPosition = v, StageTransformTweens.Move(root));
        var scale = StageTransformTweens.Apply(action.Scale, fastForward, true, v => root.LocalScale = v, StageTransformTweens.Scale(root));
        bgTransformActions[action.Id] = new BackgroundTransformActionContext(action, position, scale);
    }

    /// <summary>Completes the moves of the action's id and writes back the recorded position and scale of its enabled parts.</summary>
    public void RewindBackgroundTransformAction(BackgroundTransformAction? action)
    {
        if (action is null || action.ActionMode == BackgroundTransformAction.ActionModes.Finish)
        {
            return;
        }
        if (!bgTransformActions.TryGetValue(action.Id, out var context))
        {
            DebugExtensions.ToLogStage(string.Format(CultureInfo.InvariantCulture, "Background Transform Action not found, id: {0}", action.Id), LogLevel.Warning);
            return;
        }
        StageTransformTweens.Finish(context.PositionTweener);
        StageTransformTweens.Finish(context.ScaleTweener);
        var root = GetBackgroundRootTransform(action);
        if (action.Position.Enabled)
        {
            root.LocalPosition = action.PreviousPosition;
        }
        if (action.Scale.Enabled)
        {
            root.LocalScale = action.PreviousScale;
        }
        bgTransformActions.Remove(action.Id);
    }

    /// <summary>The transform of the action's layer root.</summary>
    public Transform GetBackgroundRootTransform(BackgroundTransformAction action)
    {
        var root = action.Target == BackgroundTransformAction.Targets.Background ? Root.BackgroundRoot : Root.ForegroundRoot;
        return (Alive(root) ? root! : throw MissingRoot(action.Target == BackgroundTransformAction.Targets.Background ? nameof(StageRoot.BackgroundRoot) : nameof(StageRoot.ForegroundRoot))).Transform;
    }

    /// <summary>Stops every registered layer move where it stands and forgets them all.</summary>
    public void ClearBgTransformActionContexts()
    {
        foreach (var context in bgTransformActions.Values)
        {
            StageTransformTweens.Stop(context.PositionTweener);
            StageTransformTweens.Stop(context.ScaleTweener);
        }
        bgTransformActions.Clear();
    }

    /// <summary>Shows, hides or changes the alpha of the filter over the action's layer; a filter fade still running is completed first.</summary>
    public void PlayBackgroundFilterAction(BackgroundFilterAction? action, bool fastForward)
    {
        if (action is null)
        {
            return;
        }
        var filter = GetBackgroundFilter(action);
        StageTransformTweens.Finish(filterTweener);
        var atOnce = fastForward || action.DisplayMode == BackgroundFilterAction.DisplayModes.Instant;
        switch (action.Mode)
        {
            case BackgroundFilterAction.Modes.ModifyAlpha:
                if (atOnce)
                {
                    filter.Color = Color.White.WithAlpha(action.Alpha);
                }
                else
                {
                    filterTweener = Fade(filter, action.Alpha, action.Duration, action.Ease);
                }
                break;
            case BackgroundFilterAction.Modes.Hide:
                if (atOnce)
                {
                    filter.Color = Color.TransparentWhite;
                    filter.Sprite = null;
                }
                else
                {
                    filterTweener = Fade(filter, 0f, action.Duration, action.Ease).OnComplete(() => filter.Sprite = null);
                }
                break;
            case BackgroundFilterAction.Modes.Show:
                filter.Sprite = action.FilterSprite;
                if (atOnce)
                {
                    filter.Color = Color.White.WithAlpha(action.Alpha);
                }
                else
                {
                    filter.Color = Color.TransparentWhite;
                    filterTweener = Fade(filter, action.Alpha, action.Duration, action.Ease);
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action.Mode, "Unknown filter mode.");
        }
    }

    /// <summary>Completes a running filter fade and puts back the sprite and colour the action recorded.</summary>
    public void RewindBackgroundFilterAction(BackgroundFilterAction? action)
    {
        if (action is null)
        {
            return;
        }
        StageTransformTweens.Finish(filterTweener);
        var filter = GetBackgroundFilter(action);
        filter.Sprite = action.PreviousSprite;
        filter.Color = action.PreviousColor;
    }

    /// <summary>The filter renderer of the action's layer.</summary>
    public SpriteRenderer GetBackgroundFilter(BackgroundFilterAction action) =>
        action.Target == BackgroundFilterAction.Targets.Background
            ? Layer(Root.BackgroundFilter, nameof(StageRoot.BackgroundFilter))
            : Layer(Root.ForegroundFilter, nameof(StageRoot.ForegroundFilter));

    /// <summary>Gives both main layer renderers their own copy of the sprite-effect material, so shader values change per layer.</summary>
    /// <remarks>Once, when the stage is initialised.</remarks>
    public void CreateSpriteEffectMaterial()
    {
        if (GameLifetimeScope.Instance is not { } scope || !scope.Container.TryResolve<MaterialLoader>(out var loader)
            || loader.FindMaterial(MaterialLoader.SpriteEffectShader) is not { } material)
        {
            DebugExtensions.ToLogStage($"The material {MaterialLoader.SpriteEffectShader} is not in the material list; the stage layers keep their own", LogLevel.Warning);
            return;
        }
        foreach (var renderer in new[] { Root.Background, Root.Foreground })
        {
            if (Alive(renderer))
            {
                // Reading the renderer's own material after setting the shared one makes the copy.
                renderer!.SharedMaterial = material;
                _ = renderer.Material;
            }
        }
    }

    // Stage exit: the snapshots and the layer moves go with the stage.
    private void ExitBackgrounds()
    {
        backgroundActionsStack.Clear();
        ClearBgTransformActionContexts();
    }

    private SpriteRenderer GetBackgroundFusion(BackgroundAction action) =>
        action.Target == BackgroundAction.Targets.Background
            ? Layer(Root.BackgroundFusion, nameof(StageRoot.BackgroundFusion))
            : Layer(Root.ForegroundFusion, nameof(StageRoot.ForegroundFusion));

    private SpriteRenderer Layer(SpriteRenderer? renderer, string member) => Alive(renderer) ? renderer! : throw MissingRoot(member);

    private InvalidOperationException MissingRoot(string member) => new($"The stage {Id} has no {member} in its template.");

    private static void ApplyLayout(SpriteRenderer renderer, BackgroundAction action)
    {
        renderer.DrawMode = action.DrawMode;
        renderer.Transform.LocalScale = Vector3.One;
        if (action.DrawMode != SpriteDrawMode.Simple)
        {
            renderer.Size = action.Size;
        }
    }

    private static void Restore(SpriteRenderer renderer, Sprite? sprite, SpriteDrawMode drawMode, Vector2 size)
    {
        renderer.Sprite = sprite;
        renderer.DrawMode = drawMode;
        renderer.Size = size;
    }

    private static Tweener<float> Fade(SpriteRenderer renderer, float alpha, float duration, Ease ease) =>
        Tween.ToAlpha(() => renderer.Color, c => renderer.Color = c, alpha, duration).SetEase(ease);

    // Waits on the program's token: a click completes the fade at once and the wait ends normally.
    private static Task AwaitFade(Tween tween, CancellationTokenSource? cts) => tween.ToTask(cts?.Token ?? default).SuppressCancellationThrow();

    /// <summary>One snapshot of both main layer renderers.</summary>
    public readonly record struct BackgroundSpriteCache(
        Sprite? BackgroundSprite, SpriteDrawMode BgDrawMode, Vector2 BgSize, Sprite? ForegroundSprite, SpriteDrawMode FgDrawMode, Vector2 FgSize);

    /// <summary>The last layer transform action of an id with the tweens it started.</summary>
    public sealed class BackgroundTransformActionContext(BackgroundTransformAction action, Tweener<Vector3>? positionTweener, Tweener<Vector3>? scaleTweener)
    {
        public BackgroundTransformAction Action { get; } = action;

        public Tweener<Vector3>? PositionTweener { get; } = positionTweener;

        public Tweener<Vector3>? ScaleTweener { get; } = scaleTweener;
    }
}
