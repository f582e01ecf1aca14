/*
 * Resizes the object's own rectangle, one axis per call, to the minimum or preferred size that
 * LayoutUtility reads from the layout elements on the same object. LayoutRebuilder runs it ahead
 * of the object's other controllers, so they work with the new size.
 */
using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.UI.Layout;

/// <summary>Sizes its own rectangle to the minimum or preferred size of what it holds.</summary>
[TemplateComponent]
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(RectTransform.Axis.Horizontal, HorizontalFit);

    public void SetLayoutVertical() => Fit(RectTransform.Axis.Vertical, VerticalFit);

    private void Fit(RectTransform.Axis axis, FitMode mode)
    {
        // An unconstrained axis keeps its size, as does an object without a rect transform.
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rect)
        {
            return;
        }
        var i = (int)axis;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, i) : LayoutUtility.GetPreferredSize(rect, i);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
