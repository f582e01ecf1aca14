using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;

namespace Norvane.Engine.UI;

/// <summary>What a graphic is tinted with on top of its own colour: the state colour of a control, faded over time.</summary>
[TemplateComponent]
public sealed class CanvasRenderer : Component
{
    private Color from = Color.White;
    private Color to = Color.White;
    private float duration;
    private float elapsed;
    private bool fading;
    private bool unscaled;

    /// <summary>The tint multiplied over the graphic's colour, alpha included.</summary>
    public Color Color { get; private set; } = Color.White;

    public float Alpha => Color.A;

    public void SetColor(Color color)
    {
        fading = false;
        Color = color;
    }

    public void SetAlpha(float alpha) => SetColor(Color with { A = alpha });

    /// <summary>Moves the tint to the colour over the time, on the unscaled clock when asked; no time sets it at once.</summary>
    public void FadeTo(Color color, float seconds, bool ignoreTimeScale)
    {
        if (seconds <= 0f)
        {
            SetColor(color);
            return;
        }
        from = Color;
        to = color;
        duration = seconds;
        elapsed = 0f;
        unscaled = ignoreTimeScale;
        if (!fading)
        {
            fading = true;
            UIRuntime.Current.AddFade(this);
        }
    }

    /// <summary>Advances a fade; false once it has ended.</summary>
    internal bool StepFade(float scaledDelta, float unscaledDelta)
    {
        if (!fading || !IsAlive)
        {
            fading = false;
            return false;
        }
        elapsed += unscaled ? unscaledDelta : scaledDelta;
        var t = Math.Clamp(elapsed / duration, 0f, 1f);
        Color = Color.Lerp(from, to, t);
        if (t >= 1f)
        {
            fading = false;
        }
        return fading;
    }
}
