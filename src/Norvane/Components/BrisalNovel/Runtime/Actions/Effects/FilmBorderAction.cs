using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Actions.Effects;

/// <summary>Fades the stage's film border (its letterbox sprites) in or out.</summary>
public sealed class FilmBorderAction : ActionBase
{
    /// <summary>Whether the border comes or goes.</summary>
    public enum Operations
    {
        Active = 0,
        Inactive = 1,
    }

    public Operations Operation { get; set; }

    /// <summary>Seconds of the fade; 0 or below shows or hides at once.</summary>
    public float Duration { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Apply();
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Apply();

    protected internal override void CustomRewind()
    {
        var alpha = Operation == Operations.Inactive ? 1f : 0f;
        foreach (var renderer in BorderRenderers())
        {
            renderer.Color = new Color(1f, 1f, 1f, alpha);
        }
    }

    // The fades run on by themselves.
    private void Apply()
    {
        foreach (var renderer in BorderRenderers())
        {
            var target = renderer;
            if (Operation == Operations.Inactive)
            {
                if (Duration > 0f)
                {
                    Tween.ToAlpha(() => target.Color, c => target.Color = c, 0f, Duration);
                }
                else
                {
                    target.Color = new Color(1f, 1f, 1f, 0f);
                }
            }
            else if (Operation == Operations.Active)
            {
                if (Duration > 0f)
                {
                    // Up to opaque, as the instant form shows it: a border hidden before would otherwise fade from nothing to nothing.
                    target.Color = target.Color.WithAlpha(0f);
                    Tween.ToAlpha(() => target.Color, c => target.Color = c, 1f, Duration);
                }
                else
                {
                    target.Color = Color.White;
                }
            }
        }
    }

    private List<SpriteRenderer> BorderRenderers() =>
        StageManager?.CurrentStage?.Root.FilmBorder is { IsAlive: true } border ? border.GetComponentsInChildren<SpriteRenderer>() : new List<SpriteRenderer>();
}
