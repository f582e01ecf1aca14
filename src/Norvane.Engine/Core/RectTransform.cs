using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Core;

/// <summary>A transform for interface elements: a rectangle placed by anchors in its parent's rectangle.</summary>
/// <remarks>
/// Interface space has y pointing up. The anchored placement is the truth: the local position (the pivot's place in
/// the parent) follows from it and from the parent's rectangle, and is kept in step whenever either changes.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private RectF laidOutRect = new(-50f, -50f, 100f, 100f);
    private bool syncing;

    /// <summary>The sides of the parent's rectangle, for placing a child from one edge.</summary>
    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    /// <summary>The two axes of a rectangle.</summary>
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>The lower-left anchor as a share of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin != value)
            {
                anchorMin = value;
                Reflow();
            }
        }
    }

    /// <summary>The upper-right anchor as a share of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax != value)
            {
                anchorMax = value;
                Reflow();
            }
        }
    }

    /// <summary>The pivot's offset from the point the anchors give for it.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition != value)
            {
                anchoredPosition = value;
                Place();
            }
        }
    }

    /// <summary>The size beyond the span between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta != value)
            {
                sizeDelta = value;
                Reflow();
            }
        }
    }

    /// <summary>The point, as a share of the rectangle, that it is placed, rotated and scaled about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot != value)
            {
                pivot = value;
                Reflow();
            }
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - OffsetMin;
            SetPlacement(anchoredPosition + delta * (Vector2.One - pivot), sizeDelta - delta);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - OffsetMax;
            SetPlacement(anchoredPosition + delta * pivot, sizeDelta + delta);
        }
    }

    /// <summary>The rectangle's size: the parent's span between the anchors plus the size delta.</summary>
    public Vector2 Size => ParentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The rectangle in its own space: X and Y are the lower-left corner relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var delta = sizeDelta;
        delta = With(delta, i, size - Get(ParentSize, i) * (Get(anchorMax, i) - Get(anchorMin, i)));
        SizeDelta = delta;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, at an inset from that edge and with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var newMin = With(anchorMin, axis, anchor);
        var newMax = With(anchorMax, axis, anchor);
        var newSize = With(sizeDelta, axis, size);
        var position = end ? -inset - size * (1f - Get(pivot, axis)) : inset + size * Get(pivot, axis);
        anchorMin = newMin;
        anchorMax = newMax;
        SetPlacement(With(anchoredPosition, axis, position), newSize);
    }

    /// <summary>The rectangle's four corners in the parent's space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.Y, 0f);
    }

    /// <summary>The rectangle's four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>A world point in the rectangle's own space (relative to the pivot); false when the transform can't be inverted.</summary>
    public bool WorldToLocal(Vector2 world, out Vector2 local)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(world, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a world point lies inside the rectangle.</summary>
    public bool Contains(Vector2 world)
    {
        if (!WorldToLocal(world, out var local))
        {
            return false;
        }
        var r = Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    private protected override void OnLocalPositionSet()
    {
        if (syncing)
        {
            return;
        }
        var local = LocalPosition;
        anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
    }

    private protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            OnLocalPositionSet();
            ReflowChildrenIfResized();
        }
        else
        {
            Reflow();
        }
    }

    private void SetPlacement(Vector2 position, Vector2 size)
    {
        anchoredPosition = position;
        if (sizeDelta != size)
        {
            sizeDelta = size;
            Reflow();
        }
        else
        {
            Place();
        }
    }

    // Where the pivot sits in the parent when the anchored position is zero.
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p)
        {
            return Vector2.Zero;
        }
        var parentRect = p.Rect;
        var anchorAtPivot = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(parentRect.X, parentRect.Y) + new Vector2(parentRect.Width, parentRect.Height) * anchorAtPivot;
    }

    private void Place()
    {
        var position = AnchorReference() + anchoredPosition;
        var z = LocalPosition.Z;
        syncing = true;
        LocalPosition = new Vector3(position, z);
        syncing = false;
    }

    // The size or pivot may have changed: re-place this rectangle, and its children when its own rectangle moved under them.
    private void Reflow()
    {
        Place();
        ReflowChildrenIfResized();
    }

    private void ReflowChildrenIfResized()
    {
        var rect = Rect;
        if (rect == laidOutRect)
        {
            return;
        }
        laidOutRect = rect;
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.Reflow();
            }
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
