using Norvane.Engine.Rendering;

namespace Norvane.Engine.Tweening;

/// <summary>Colour tweens of sprites and 2D lights; each is killed once its target is destroyed.</summary>
public static class LightTweens
{
    /// <summary>Tweens the sprite's tint.</summary>
    public static Tweener<Color> TweenColor(this SpriteRenderer renderer, Color endValue, float duration) =>
        On(renderer, Tween.To(() => renderer.Color, c => renderer.Color = c, endValue, duration));

    /// <summary>Tweens the alpha of the sprite's tint alone.</summary>
    public static Tweener<float> TweenFade(this SpriteRenderer renderer, float endAlpha, float duration) =>
        On(renderer, Tween.ToAlpha(() => renderer.Color, c => renderer.Color = c, endAlpha, duration));

    /// <summary>Tweens the point light's colour.</summary>
    public static Tweener<Color> TweenColor(this PointLight2D light, Color endValue, float duration) =>
        On(light, Tween.To(() => light.Color, c => light.Color = c, endValue, duration));

    /// <summary>Tweens the room colour of the global light; a room colour tween still running on it stops where it stands.</summary>
    /// <remarks>Two tweens on the one colour would leave it to whichever ends last, not to the one started last.</remarks>
    public static Tweener<Color> TweenRoomColor(this GlobalLight2D light, Color endValue, float duration)
    {
        light.StopRoomTween();
        var tween = On(light, Tween.To(() => light.RoomColor, c => light.RoomColor = c, endValue, duration));
        light.RoomTween = tween;
        return tween;
    }

    private static Tweener<T> On<T>(Core.EngineObject target, Tweener<T> tween)
        where T : struct
    {
        tween.Target = target;
        return tween;
    }
}
