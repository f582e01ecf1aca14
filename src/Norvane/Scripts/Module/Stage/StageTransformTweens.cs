using System.Numerics;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Core;
using Norvane.Engine.Tweening;

namespace Norvane.Scripts.Module.Stage;

/// <summary>The steps the layer and scene-object transform actions share: settling an earlier move of the same id and starting one part.</summary>
internal static class StageTransformTweens
{
    /// <summary>Whether the tween is still alive and running.</summary>
    public static bool IsRunning(Tween? tween) => tween is { IsActive: true, IsPlaying: true };

    /// <summary>
    /// Ends an earlier move's tween before a new action of its id: a finish completes it, a play that completes before
    /// appending completes it and records the new action's previous values again; every other play leaves the target
    /// where the tween had brought it.
    /// </summary>
    public static void Settle(Tween? tween, bool finish, bool completeBeforeAppend, Action recordPrevious)
    {
        if (!IsRunning(tween))
        {
            return;
        }
        if (finish)
        {
            tween!.Complete();
        }
        else if (completeBeforeAppend)
        {
            tween!.Complete();
            recordPrevious();
        }
        tween!.Kill();
    }

    /// <summary>Completes and kills a running tween, as a rewind does before it writes the recorded values back.</summary>
    public static void Finish(Tween? tween)
    {
        if (IsRunning(tween))
        {
            tween!.Kill(complete: true);
        }
    }

    /// <summary>Kills a running tween where it stands.</summary>
    public static void Stop(Tween? tween)
    {
        if (IsRunning(tween))
        {
            tween!.Kill();
        }
    }

    /// <summary>Applies one enabled part to a value: set at once (instant or fast-forward) or tweened over time; the tween, if one was started.</summary>
    /// <param name="instantSetsFrom">Whether an instant part of a from-move is set while playing (the layer form sets it, the scene-object form does not).</param>
    public static Tweener<Vector3>? Apply(
        BackgroundTransformAction.TransformData part,
        bool fastForward,
        bool instantSetsFrom,
        Action<Vector3> set,
        Func<Vector3, float, Tweener<Vector3>> tween)
    {
        if (!part.Enabled)
        {
            return null;
        }
        var from = part.TweenMode == BackgroundTransformAction.TweenModes.From;
        if (fastForward || part.DisplayMode == BackgroundTransformAction.DisplayModes.Instant)
        {
            // A fast-forwarded from-move changes nothing: the target already stands where the move would end.
            if (!from || (!fastForward && instantSetsFrom))
            {
                set(part.Vector);
            }
            return null;
        }
        if (part.DisplayMode != BackgroundTransformAction.DisplayModes.OverTime)
        {
            return null;
        }
        var started = tween(part.Vector, part.Duration).SetEase(part.Ease);
        return from ? started.From() : started;
    }

    /// <summary>A move of the transform's local position.</summary>
    public static Func<Vector3, float, Tweener<Vector3>> Move(Transform transform) => (to, duration) => transform.TweenLocalMove(to, duration);

    /// <summary>A scale of the transform's local scale.</summary>
    public static Func<Vector3, float, Tweener<Vector3>> Scale(Transform transform) => (to, duration) => transform.TweenScale(to, duration);
}
