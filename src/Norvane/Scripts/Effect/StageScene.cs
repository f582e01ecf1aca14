using System.Globalization;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Effect;

/// <summary>What the stage CG scenes share: their step numbers, showing and fading their sprites and lights, the room light and the input and interface locks.</summary>
internal static class StageScene
{
    /// <summary>The step an argument names, as a decimal integer; a number-format error otherwise.</summary>
    public static int Step(string argument) => int.Parse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The root scope's event bus, or null without one.</summary>
    public static EventManager? ResolveEvents() =>
        GameLifetimeScope.Instance is { } scope && EngineObject.Alive(scope) && scope.Container.TryResolve<EventManager>(out var events) ? events : null;

    /// <summary>The room light, looked up afresh by its tag.</summary>
    public static GlobalLight2D? Room => GameObject.FindWithTag(LightGlobalRoomColorAction.LightRoomTag)?.GetComponent<GlobalLight2D>();

    /// <summary>A grey of so many 255ths.</summary>
    public static float Of255(int level) => level / 255f;

    public static void SetRoomColor(Color color)
    {
        if (Room is { } room)
        {
            room.StopRoomTween();
            room.RoomColor = color;
        }
    }

    public static void TweenRoomColor(Color color, float duration, Ease ease = Ease.Unset)
    {
        if (Room is { } room)
        {
            var tween = room.TweenRoomColor(color, duration);
            if (ease != Ease.Unset)
            {
                tween.SetEase(ease);
            }
        }
    }

    public static void Show(params Component?[] parts) => SetActive(true, parts);

    public static void Hide(params Component?[] parts) => SetActive(false, parts);

    /// <summary>Sets the sprite's alpha to 0 and tweens it back to the alpha it had; null without a sprite.</summary>
    public static Tweener<float>? FadeInFromZero(SpriteRenderer? renderer, float duration)
    {
        if (!EngineObject.Alive(renderer))
        {
            return null;
        }
        var alpha = renderer!.Color.A;
        renderer.Color = renderer.Color.WithAlpha(0f);
        return renderer.TweenFade(alpha, duration);
    }

    public static Tweener<float>? FadeOut(SpriteRenderer? renderer, float duration) =>
        EngineObject.Alive(renderer) ? renderer!.TweenFade(0f, duration) : null;

    public static void SetColor(Color color, params SpriteRenderer?[] renderers)
    {
        foreach (var renderer in renderers)
        {
            if (EngineObject.Alive(renderer))
            {
                renderer!.Color = color;
            }
        }
    }

    public static void SetLocal(Transform? transform, System.Numerics.Vector3 position, System.Numerics.Vector3? scale = null)
    {
        if (!EngineObject.Alive(transform))
        {
            return;
        }
        transform!.LocalPosition = position;
        if (scale is { } s)
        {
            transform.LocalScale = s;
        }
    }

    /// <summary>Fires a locking event: one argument, true.</summary>
    public static void Fire(EventManager? events, params EventEnum[] ids)
    {
        foreach (var id in ids)
        {
            events?.Fire(id, true);
        }
    }

    /// <summary>
    /// Both lights black out together (the left light's colour, written to both) over 1.5 s while the room light returns to white;
    /// then both are hidden and given their first colour back.
    /// </summary>
    public static async Task BlackOut(PointLight2D? left, PointLight2D? right)
    {
        const float seconds = 1.5f;
        if (EngineObject.Alive(left))
        {
            var origin = left!.Color;
            var blackout = Tween.To(() => left.Color, c =>
            {
                left.Color = c;
                if (EngineObject.Alive(right))
                {
                    right!.Color = c;
                }
            }, origin.WithAlpha(0f), seconds);
            TweenRoomColor(Color.White, seconds);
            await FrameTask.Delay(seconds);
            // The blackout ends later in this frame than the wait; it must not write over the colour given back.
            blackout.Complete();
            Hide(left, right);
            left.Color = origin;
            if (EngineObject.Alive(right))
            {
                right!.Color = origin;
            }
            return;
        }
        TweenRoomColor(Color.White, seconds);
        await FrameTask.Delay(seconds);
        Hide(right);
    }

    private static void SetActive(bool active, Component?[] parts)
    {
        foreach (var part in parts)
        {
            if (EngineObject.Alive(part))
            {
                part!.GameObject.SetActiveEx(active);
            }
        }
    }
}
