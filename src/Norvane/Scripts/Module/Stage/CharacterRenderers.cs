using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Module.Stage;

/// <summary>The renderer and tween helpers both kinds of character host use; each tolerates a missing renderer.</summary>
internal static class CharacterRenderers
{
    /// <summary>A tween of a float from one value to another that hands each step to <paramref name="apply"/>.</summary>
    public static Tweener<float> FloatTween(float from, float to, float duration, Action<float> apply)
    {
        var value = from;
        return Tween.To(() => value, v =>
        {
            value = v;
            apply(v);
        }, to, duration);
    }

    /// <summary>The tween exists and runs.</summary>
    public static bool IsPlaying(Tween? tween) => tween is { IsActive: true, IsPlaying: true };

    /// <summary>Jumps a running tween to its end.</summary>
    public static void CompleteIfPlaying(Tween? tween)
    {
        if (IsPlaying(tween))
        {
            tween!.Complete();
        }
    }

    /// <summary>An authored 2D position on the z = 0 plane.</summary>
    public static Vector3 At(Vector2 position) => new(position.X, position.Y, 0f);

    /// <summary>The renderer's local position, or zero without one.</summary>
    public static Vector3 PositionOf(SpriteRenderer? renderer) => renderer?.Transform.LocalPosition ?? Vector3.Zero;

    /// <summary>The mask on the renderer's object, if any.</summary>
    public static SpriteMask? Mask(SpriteRenderer? renderer) => renderer?.GetComponent<SpriteMask>();

    /// <summary>Gives the renderer's mask the sprite.</summary>
    public static void SetMaskSprite(SpriteRenderer? renderer, Sprite? sprite)
    {
        if (Mask(renderer) is { } mask)
        {
            mask.Sprite = sprite;
        }
    }

    /// <summary>Turns the renderer's mask on or off.</summary>
    public static void SetMaskOn(SpriteRenderer? renderer, bool on)
    {
        if (Mask(renderer) is { } mask)
        {
            mask.Enabled = on;
        }
    }

    /// <summary>Sets the renderer's sprite.</summary>
    public static void SetSprite(SpriteRenderer? renderer, Sprite? sprite)
    {
        if (renderer is not null)
        {
            renderer.Sprite = sprite;
        }
    }

    /// <summary>Sets the renderer's local position.</summary>
    public static void SetPosition(SpriteRenderer? renderer, Vector3 position)
    {
        if (renderer is not null)
        {
            renderer.Transform.LocalPosition = position;
        }
    }

    /// <summary>Sets the renderer's colour.</summary>
    public static void SetColor(SpriteRenderer? renderer, Color color)
    {
        if (renderer is not null)
        {
            renderer.Color = color;
        }
    }

    /// <summary>White at the given alpha.</summary>
    public static void SetAlpha(SpriteRenderer? renderer, float alpha) => SetColor(renderer, new Color(1f, 1f, 1f, alpha));

    /// <summary>Shows or hides the renderer's object.</summary>
    public static void SetActive(SpriteRenderer? renderer, bool active) => renderer?.GameObject.SetActiveEx(active);

    /// <summary>A dynamic renderer from the pool, or a new one made from the template under the parent; none without a template.</summary>
    public static SpriteRenderer? TakeDynamicRenderer(Stack<SpriteRenderer> pool, SpriteRenderer? template, Transform parent)
    {
        if (pool.TryPop(out var pooled))
        {
            return pooled;
        }
        return template is not null ? Instantiator.Instantiate(template, parent) : null;
    }

    /// <summary>Empties a dynamic renderer back to the template's order and returns it to the pool, hidden.</summary>
    public static void ReleaseDynamicRenderer(Stack<SpriteRenderer> pool, SpriteRenderer renderer, SpriteRenderer? template)
    {
        SetActive(renderer, false);
        renderer.SortingOrder = template?.SortingOrder ?? 0;
        renderer.Sprite = null;
        renderer.Color = Color.White;
        SetMaskSprite(renderer, null);
        pool.Push(renderer);
    }

    /// <summary>The wait for a running tween, or a completed task.</summary>
    public static Task WaitIfPlaying(Tween? tween, CancellationToken token) => IsPlaying(tween) ? tween!.ToTask(token) : Task.CompletedTask;

    /// <summary>Waits for the tween, swallowing the cancellation of a token cancelled before the wait began (the tween ends then too).</summary>
    public static async Task WaitSwallowed(Tween tween, CancellationTokenSource? cts)
    {
        try
        {
            await tween.ToTask(cts?.Token ?? default);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
