using Norvane.Engine.Templates;
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.UI;

/// <summary>Clips what lies below it to its rectangle, for drawing and for pointer hits.</summary>
[TemplateComponent]
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The mask on {Name} needs a scene object made with a rect transform.");

    /// <summary>Whether every enabled mask at or above the object lets the world point through.</summary>
    public static bool Passes(GameObject gameObject, Vector2 worldPoint)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<RectMask2D>();
            if (mask is { Enabled: true } && !mask.RectTransform.Contains(worldPoint))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The window rectangle (pixels, y down) that holds the mask's rectangle.</summary>
    internal RectF WindowRect(Matrix3x2 toWindow)
    {
        var r = RectTransform.Rect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), toWindow);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), toWindow);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), toWindow);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), toWindow);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
