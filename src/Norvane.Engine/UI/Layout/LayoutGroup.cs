using System.Numerics;
using Norvane.Engine.Core;

namespace Norvane.Engine.UI.Layout;

/// <summary>Places and sizes the active children of its rectangle, and reports the size they need.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    private readonly List<RectTransform> rectChildren = new();
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;

    public RectOffset Padding { get; set; } = new();

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The layout group on {Name} needs a scene object made with a rect transform.");

    public float MinWidth => totalMin.X;

    public float PreferredWidth => totalPreferred.X;

    public float FlexibleWidth => totalFlexible.X;

    public float MinHeight => totalMin.Y;

    public float PreferredHeight => totalPreferred.Y;

    public float FlexibleHeight => totalFlexible.Y;

    public int LayoutPriority => 0;

    /// <summary>The children laid out, in sibling order: active, and not ignoring layout.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => rectChildren;

    /// <summary>Gathers the children to lay out; subclasses then compute their horizontal sizes.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child.GameObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(child.GameObject))
            {
                rectChildren.Add(child);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    /// <summary>How far along the axis content of this size starts, given the padding and the child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Places a child along one axis from the top left of this rectangle and sets its size there.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float position, float size, float scale)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        var sizeDelta = rect.SizeDelta;
        rect.SizeDelta = axis == 0 ? sizeDelta with { X = size } : sizeDelta with { Y = size };
        var anchored = rect.AnchoredPosition;
        rect.AnchoredPosition = axis == 0
            ? anchored with { X = position + size * rect.Pivot.X * scale }
            : anchored with { Y = -position - size * (1f - rect.Pivot.Y) * scale };
    }

    /// <summary>Places a child along one axis from the top left of this rectangle, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float position, float scale)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        var anchored = rect.AnchoredPosition;
        rect.AnchoredPosition = axis == 0
            ? anchored with { X = position + rect.SizeDelta.X * rect.Pivot.X * scale }
            : anchored with { Y = -position - rect.SizeDelta.Y * (1f - rect.Pivot.Y) * scale };
    }
}
