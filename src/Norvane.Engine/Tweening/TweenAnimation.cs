using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;

namespace Norvane.Engine.Tweening;

/// <summary>A tween set up in a template: fades the object's canvas group (or else its sprite renderer) in from an alpha and scales it from a factor, both to where they stand, on restart.</summary>
[TemplateComponent]
public sealed class TweenAnimation : Behaviour
{
    private Tween? alphaTween;
    private Tween? scaleTween;
    private float restAlpha = 1f;
    private Vector3 restScale = Vector3.One;
    private bool restTaken;

    /// <summary>The alpha the animation starts from; below 0, the alpha is not animated.</summary>
    public float FromAlpha { get; set; } = -1f;

    /// <summary>The scale factor the animation starts from; 0 or below, the scale is not animated.</summary>
    public float FromScale { get; set; }

    /// <summary>Seconds the animation runs.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds before it starts moving.</summary>
    public float Delay { get; set; }

    /// <summary>The easing of both parts.</summary>
    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Whether the animation restarts each time its object is switched on.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Whether a tween of the animation runs now.</summary>
    public bool IsPlaying => alphaTween is { IsPlaying: true } || scaleTween is { IsPlaying: true };

    /// <summary>Raised when a run of the animation has come to its end.</summary>
    public event Action? OnComplete;

    /// <summary>Starts the animation from its beginning; a run still going is dropped where it is.</summary>
    public void Restart()
    {
        TakeRest();
        Kill();
        Tween? last = null;
        if (FromAlpha >= 0f && GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = FromAlpha;
            alphaTween = last = Tween.To(() => group.Alpha, a => group.Alpha = a, restAlpha, Duration).SetEase(Ease).SetDelay(Delay);
        }
        else if (FromAlpha >= 0f && GameObject.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = sprite.Color.WithAlpha(FromAlpha);
            alphaTween = last = Tween.ToAlpha(() => sprite.Color, c => sprite.Color = c, restAlpha, Duration).SetEase(Ease).SetDelay(Delay);
        }
        if (FromScale > 0f)
        {
            var transform = Transform;
            transform.LocalScale = restScale * FromScale;
            scaleTween = last = transform.TweenScale(restScale, Duration).SetEase(Ease).SetDelay(Delay);
        }
        if (last is null)
        {
            OnComplete?.Invoke();
            return;
        }
        last.OnComplete(() => OnComplete?.Invoke());
    }

    /// <remarks>Each time the object is switched on: restarts when <see cref="PlayOnEnable"/> is set.</remarks>
    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Restart();
        }
    }

    /// <remarks>When the object is destroyed: its tweens go with it.</remarks>
    protected override void OnDestroy() => Kill();

    // The values the template gives are where every run ends.
    private void TakeRest()
    {
        if (restTaken)
        {
            return;
        }
        restTaken = true;
        restAlpha = GameObject.GetComponent<CanvasGroup>()?.Alpha ?? GameObject.GetComponent<SpriteRenderer>()?.Color.A ?? 1f;
        restScale = Transform.LocalScale;
    }

    private void Kill()
    {
        alphaTween?.Kill();
        scaleTween?.Kill();
        alphaTween = null;
        scaleTween = null;
    }
}
