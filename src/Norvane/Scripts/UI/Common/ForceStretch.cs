using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Scripts.UI.Common;

/// <summary>Keeps a full-width element as wide as its parent plus both screen insets of the window layers, so it reaches the screen edges again.</summary>
[TemplateComponent]
public sealed class ForceStretch : Behaviour
{
    private RectTransform? rect;
    private RectTransform? parent;

    /// <summary>The horizontal inset of the window layers on each side; the view manager sets it from its cut-off range.</summary>
    public static float CutOffRange { get; set; }

    /// <summary>Extra width on top of the parent's and both insets.</summary>
    public float Offset { get; set; }

    /// <remarks>At the first frame: centres the horizontal anchors, keeping the width.</remarks>
    protected override void Start()
    {
        rect = Transform as RectTransform;
        parent = Transform.Parent as RectTransform;
        if (parent is null)
        {
            EngineHost.Log.Error(GameObject.Name + ": parent is null");
        }
        if (rect is null)
        {
            return;
        }
        var width = rect.Rect.Width;
        rect.AnchorMin = rect.AnchorMin with { X = 0.5f };
        rect.AnchorMax = rect.AnchorMax with { X = 0.5f };
        rect.SizeDelta = rect.SizeDelta with { X = width };
    }

    /// <remarks>Every frame: follows the parent's width.</remarks>
    protected override void Update()
    {
        if (rect is null || parent is null)
        {
            return;
        }
        rect.SizeDelta = rect.SizeDelta with { X = parent.Rect.Width + 2f * CutOffRange + Offset };
    }
}
