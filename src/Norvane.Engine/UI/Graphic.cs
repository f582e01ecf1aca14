using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.UI;

/// <summary>Something drawn on a canvas over its rectangle, and a target for pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    private CanvasRenderer? canvasRenderer;

    /// <summary>The graphic's own colour.</summary>
    public virtual Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes pointer hits.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The graphic on {Name} needs a scene object made with a rect transform.");

    /// <summary>The tint that control transitions fade; added with the graphic.</summary>
    public CanvasRenderer CanvasRenderer => canvasRenderer ??= GameObject.GetComponent<CanvasRenderer>() ?? (CanvasRenderer)GameObject.AddComponent(new CanvasRenderer());

    /// <summary>The nearest enabled canvas at or above the graphic, or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is { Enabled: true })
                {
                    return canvas;
                }
            }
            return null;
        }
    }

    /// <summary>Whether a world point hits the graphic; by default anywhere inside its rectangle.</summary>
    public virtual bool Raycast(Vector2 worldPoint) => RectTransform.Contains(worldPoint);

    /// <summary>Fades the tint to the colour (its alpha only when asked), for control transitions.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var current = CanvasRenderer.Color;
        var goal = useAlpha ? target : target with { A = current.A };
        CanvasRenderer.FadeTo(goal, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha alone.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CanvasRenderer.FadeTo(CanvasRenderer.Color with { A = alpha }, duration, ignoreTimeScale);

    /// <summary>Sizes the rectangle to the graphic's natural size, where it has one.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>The colour drawn: the own colour times the tint.</summary>
    protected Color DrawColor
    {
        get
        {
            var tint = CanvasRenderer.Color;
            var c = Color;
            return new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        }
    }

    /// <remarks>Once, when the owner is first active: makes sure the object has its canvas renderer.</remarks>
    protected override void Awake() => _ = CanvasRenderer;

    /// <summary>Draws the graphic; the default draws nothing (a graphic that only takes hits).</summary>
    /// <remarks>Every drawn frame, in canvas order, while active and enabled.</remarks>
    protected virtual void OnPaint(UIPainter painter)
    {
    }

    internal void Paint(UIPainter painter) => OnPaint(painter);
}
