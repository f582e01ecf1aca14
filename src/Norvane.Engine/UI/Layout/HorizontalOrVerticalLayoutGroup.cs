/*
 * Does the arithmetic of a single row or column for its subclasses, which pass the axis (0
 * horizontal, 1 vertical) and whether the children stack vertically. CalcAlongAxis folds the
 * children's sizes into the group's minimum, preferred and flexible totals; SetChildrenAlongAxis
 * reads those totals back and turns the rectangle's actual size into child positions and sizes. An
 * axis must therefore be calculated before its children are set, and RectChildren must already be
 * gathered. Both methods take child sizes from GetChildSizes, so they agree on what a child asks
 * for.
 */
using Norvane.Engine.Core;

namespace Norvane.Engine.UI.Layout;

/// <summary>Lays children out in one row or one column, sharing spare space by their flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>The gap between two children.</summary>
    public float Spacing { get; set; }

    /// <summary>Children get spare width even when they ask for no flexible width.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>The group sets its children's widths from their layout sizes; otherwise it only places them.</summary>
    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Children's scale counts towards the space they take.</summary>
    public bool ChildScaleWidth { get; set; }

    public bool ChildScaleHeight { get; set; }

    /// <summary>Lays the children out from the last to the first.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>Works out this group's sizes along one axis from its children's.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var useScale = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        var forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var totalMin = (float)padding;
        var totalPreferred = (float)padding;
        var totalFlexible = 0f;
        // True when this axis runs across the stacking direction: a column gives true for axis 0
        // and false for axis 1, a row the reverse.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (useScale)
            {
                var scale = Scale(child, axis);
                min *= scale;
                preferred *= scale;
                flexible *= scale;
            }
            if (alongOtherAxis)
            {
                // Across the stack the children lie side by side in the same space, so the largest
                // sets the total: padding 10 with children of 30 and 50 gives 60, not 90.
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // Each child added a gap after itself, but n children have only n - 1 gaps between
            // them; without children no gap was added.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        // Keeps preferred from falling below minimum, which the interpolation in
        // SetChildrenAlongAxis relies on.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places (and, when it controls them, sizes) the children along one axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        var controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var useScale = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        var forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        var count = children.Count;
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                var scale = useScale ? Scale(child, axis) : 1f;
                // A flexible child fills the inner size, any other stops at its preferred size:
                // with size 100, padding 20, minimum 30 and preferred 50 the result is 80 or 50.
                var required = Math.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required * scale);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required, scale);
                }
                else
                {
                    // The child keeps its own size and is only aligned inside its slot: a slot of
                    // 80 and a child of 50, centred, shift it by 15.
                    var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment, scale);
                }
            }
            return;
        }
        var position = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var flexibleMultiplier = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            if (totalFlexible == 0f)
            {
                // No child takes the spare space, so the whole block moves by the alignment.
                // Padding comes off because GetStartOffset adds it again: size 200, preferred 120
                // including 10 on each side, centred, starts at 10 + 80 * 0.5 = 50.
                position = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else if (totalFlexible > 0f)
            {
                // Spare space per unit of flexible size: a surplus of 80 over children of 1 and 3
                // gives 20 per unit, so 20 and 60.
                flexibleMultiplier = surplus / totalFlexible;
            }
        }
        var totalMin = GetTotalMinSize(axis);
        // How far children grow from minimum to preferred: totals of 100 and 200 in a size of 150
        // give 0.5. Below the minimum it stays 0, so children keep their minimum and run past the
        // rectangle. Equal totals would divide by zero and leave nothing to interpolate.
        var minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (var n = 0; n < count; n++)
        {
            // Reversing changes only which child is taken next; positions still advance from the
            // left or top.
            var child = children[ReverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var scale = useScale ? Scale(child, axis) : 1f;
            var childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, position, childSize, scale);
            }
            else
            {
                var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, position + (childSize - own) * alignment, scale);
            }
            // The child is given its unscaled size, but the next one starts after its scaled
            // extent, as the totals counted it.
            position += childSize * scale + Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // A child whose size is not controlled reports its present size as both minimum and
            // preferred, so interpolation cannot change it.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand)
        {
            // Raises the share to at least 1; a child asking for more keeps its larger share.
            flexible = Math.Max(flexible, 1f);
        }
    }

    /// <summary>
    /// A mirrored child has a negative scale but still takes up positive space.
    /// </summary>
    private static float Scale(RectTransform child, int axis) => Math.Abs(axis == 0 ? child.LocalScale.X : child.LocalScale.Y);
}
