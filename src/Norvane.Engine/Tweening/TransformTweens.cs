using System.Numerics;
using Norvane.Engine.Core;

namespace Norvane.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation; each is killed once its transform is destroyed.</summary>
public static class TransformTweens
{
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>Moves the local position to the end value.</summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        On(transform, Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration));

    /// <summary>Moves the local position's x alone.</summary>
    public static Tweener<float> TweenLocalMoveX(this Transform transform, float endValue, float duration) =>
        On(transform, Tween.To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, endValue, duration));

    /// <summary>Moves the local position's y alone.</summary>
    public static Tweener<float> TweenLocalMoveY(this Transform transform, float endValue, float duration) =>
        On(transform, Tween.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, endValue, duration));

    /// <summary>Moves the world position to the end value.</summary>
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 endValue, float duration) =>
        On(transform, Tween.To(() => transform.Position, v => transform.Position = v, endValue, duration));

    /// <summary>Moves the world position's x alone.</summary>
    public static Tweener<float> TweenMoveX(this Transform transform, float endValue, float duration) =>
        On(transform, Tween.To(() => transform.Position.X, x => transform.Position = transform.Position with { X = x }, endValue, duration));

    /// <summary>Moves the world position's y alone.</summary>
    public static Tweener<float> TweenMoveY(this Transform transform, float endValue, float duration) =>
        On(transform, Tween.To(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, endValue, duration));

    /// <summary>Scales the local scale to the end value.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        On(transform, Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration));

    /// <summary>Scales the local scale to the same value on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        transform.TweenScale(new Vector3(endValue), duration);

    /// <summary>Turns the local rotation to Euler angles in degrees (applied z, then x, then y), each angle the shorter way round.</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        On(transform, Tween.To(() => ToEuler(transform.LocalRotation), e => transform.LocalRotation = FromEuler(e), endEulerDegrees, duration, ShorterTurn));

    /// <summary>Moves an interface rectangle's anchored position to the end value.</summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform transform, Vector2 endValue, float duration) =>
        On(transform, Tween.To(() => transform.AnchoredPosition, v => transform.AnchoredPosition = v, endValue, duration));

    /// <summary>Moves an interface rectangle's anchored x alone.</summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform transform, float endValue, float duration) =>
        On(transform, Tween.To(() => transform.AnchoredPosition.X, x => transform.AnchoredPosition = transform.AnchoredPosition with { X = x }, endValue, duration));

    /// <summary>Moves an interface rectangle's anchored y alone.</summary>
    public static Tweener<float> TweenAnchorPosY(this RectTransform transform, float endValue, float duration) =>
        On(transform, Tween.To(() => transform.AnchoredPosition.Y, y => transform.AnchoredPosition = transform.AnchoredPosition with { Y = y }, endValue, duration));

    private static Vector3 ShorterTurn(Vector3 from, Vector3 to, float t) =>
        from + new Vector3(Wrap(to.X - from.X), Wrap(to.Y - from.Y), Wrap(to.Z - from.Z)) * t;

    // An angle difference brought into (-180, 180], so a half turn goes the positive way.
    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return d;
    }

    private static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegreesToRadians, degrees.X * DegreesToRadians, degrees.Z * DegreesToRadians);

    private static Vector3 ToEuler(Quaternion q)
    {
        var x = MathF.Asin(Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f));
        var y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(x, y, z) / DegreesToRadians;
    }

    private static Tweener<T> On<T>(Transform transform, Tweener<T> tween)
        where T : struct
    {
        tween.Target = transform;
        return tween;
    }
}
