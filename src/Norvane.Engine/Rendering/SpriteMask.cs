using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.Rendering;

/// <summary>
/// A sprite's shape, where its alpha is above the cut-off, that renderers masked inside or outside meet. It reaches renderers of its
/// nearest sorting group (every renderer when it is in none) and, with a custom range, only those sorted above the back and up to the front.
/// </summary>
[TemplateComponent]
public sealed class SpriteMask : Behaviour
{
    /// <summary>The shape; null or a destroyed sprite masks nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Pixels whose alpha is at or below this are outside the mask.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;

    /// <summary>Reach only renderers sorted after the back (layer and order) and up to the front.</summary>
    public bool IsCustomRangeActive { get; set; }

    public int FrontSortingLayerID { get; set; }

    public int FrontSortingOrder { get; set; }

    public int BackSortingLayerID { get; set; }

    public int BackSortingOrder { get; set; }

    /// <summary>Whether the mask takes part in drawing now: enabled, active and with a live sprite.</summary>
    public bool IsMasking => IsActiveAndEnabled && Alive(Sprite) && Alive(Sprite!.Texture);

    /// <remarks>Each time the mask becomes active and enabled.</remarks>
    protected override void OnEnable() => EngineHost.Rendering.Add(this);

    /// <remarks>Each time the mask stops being active and enabled.</remarks>
    protected override void OnDisable() => EngineHost.Rendering.Remove(this);

    /// <summary>Whether a sort position (layer value, order) at the mask's level lies inside its custom range; always true without one.</summary>
    public bool InRange(int layerValue, int order)
    {
        if (!IsCustomRangeActive)
        {
            return true;
        }
        var back = (SortingLayer.GetLayerValueFromID(BackSortingLayerID), BackSortingOrder);
        var front = (SortingLayer.GetLayerValueFromID(FrontSortingLayerID), FrontSortingOrder);
        var key = (layerValue, order);
        return Compare(key, back) > 0 && Compare(key, front) <= 0;
    }

    /// <summary>Whether a renderer with an interaction is drawn at a pixel, given whether any reaching mask covers the pixel.</summary>
    public static bool IsVisible(SpriteMaskInteraction interaction, bool insideMask) => interaction switch
    {
        SpriteMaskInteraction.VisibleInsideMask => insideMask,
        SpriteMaskInteraction.VisibleOutsideMask => !insideMask,
        _ => true,
    };

    private static int Compare((int Layer, int Order) a, (int Layer, int Order) b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order.CompareTo(b.Order);
}
