/*
 * Scrolls a content rectangle by writing its anchored position, from drags, the wheel, a set
 * normalised position and the late update. UpdateBounds measures viewport and content into four
 * shared fields. CalculateOffset and the normalised positions read those fields, so it has to run
 * first whenever something may have moved or changed size. A drag places the content directly and
 * leaves a smoothed speed in Velocity. Once the drag ends, LateUpdate spends that speed on
 * coasting or feeds it to the spring at an elastic edge, then raises the change event if anything
 * differs from its last snapshot.
 */
using Norvane.Engine.Templates;
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI.Events;

namespace Norvane.Engine.UI;

/// <summary>Moves a content rectangle inside a viewport by dragging and the wheel, with inertia and elastic or clamped edges.</summary>
[TemplateComponent]
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// The viewport's and content's boxes, both in the viewport's space. They are a cache that is
    /// only as fresh as the last UpdateBounds, and the content's box is widened to the view's size
    /// when it is smaller.
    /// </summary>
    private Vector2 viewMin;
    private Vector2 viewMax;
    private Vector2 contentMin;
    private Vector2 contentMax;
    /// <summary>
    /// The pointer, in the viewport's space, and the content's anchored position when the drag
    /// began. OnDrag measures from this pair, not from the last event.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    /// <summary>
    /// The state at the last change event. LateUpdate compares against it to detect changes, and
    /// also derives the drag speed from the position.
    /// </summary>
    private Vector2 previousPosition;
    private Vector2 previousViewMin;
    private Vector2 previousViewMax;
    private Vector2 previousContentMin;
    private Vector2 previousContentMax;
    private bool dragging;

    /// <summary>What happens at the content's edges.</summary>
    public enum MovementType
    {
        /// <summary>
        /// CalculateOffset reports zero in this mode, so nothing clamps or springs back.
        /// </summary>
        Unrestricted,

        /// <summary>The content may be pulled past an edge and springs back.</summary>
        Elastic,

        /// <summary>The content stops at the edges.</summary>
        Clamped,
    }

    /// <summary>Raised with the normalised position whenever the content moved or changed size.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// While this is null, drags, the wheel and LateUpdate do nothing, and setting a normalised
    /// position has no effect.
    /// </summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// When off, drags, the wheel and coasting leave x alone and CalculateOffset ignores that axis.
    /// Setting the normalised position still moves it.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic edge takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, LateUpdate zeroes the speed after a drag, except on an axis that is springing back
    /// from an elastic edge.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 50f;

    /// <summary>The content's speed in canvas units per second.</summary>
    [TemplateIgnore]
    public Vector2 Velocity { get; set; }

    /// <summary>0 at the left, 1 at the right.</summary>
    [TemplateIgnore]
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    [TemplateIgnore]
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    [TemplateIgnore]
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>True while the pointer drags the content.</summary>
    protected bool Dragging => dragging;

    protected RectTransform ViewRect => Viewport ?? Transform as RectTransform
        ?? throw new InvalidOperationException($"The scroll view on {Name} needs a viewport or a rect transform of its own.");

    /// <summary>Stops the content coasting.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Only the left button starts a drag. Coasting needs no explicit stop here, because LateUpdate
    /// skips it while the drag flag is set.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || !ViewRect.WorldToLocal(eventData.Position, out pointerStart))
        {
            return;
        }
        UpdateBounds();
        contentStart = Content!.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !MayDrag(eventData) || !ViewRect.WorldToLocal(eventData.Position, out var local))
        {
            return;
        }
        UpdateBounds();
        // Working from the drag's start keeps the content under the pointer: the resistance
        // applied below never accumulates from one event to the next.
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        // This puts the content exactly at the edge. In elastic mode the lines below give back
        // part of the overpull: with a view 100 wide and a pull 100 too far, the offset is -100,
        // RubberDelta gives about -35.5, and the content ends 35.5 past the edge.
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, viewMax.X - viewMin.X);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewMax.Y - viewMin.Y);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
        {
            dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }
        UpdateBounds();
        // The wheel's y is positive away from the player, which should bring earlier content (higher up) into view.
        var delta = new Vector2(data.ScrollDelta.X, -data.ScrollDelta.Y);
        // A view that scrolls on one axis takes the wheel's other axis when that is the stronger
        // one, so a sideways delta of (3, 0) becomes (0, 3) in a vertical view.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta = new Vector2(0f, delta.X);
        }
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta = new Vector2(delta.Y, 0f);
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped mode is corrected here. An elastic view may be wheeled past its edge, and
        // LateUpdate then springs it back.
        if (Movement == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <remarks>Every frame, late update: coasting, springing back at the edges and the change event.</remarks>
    protected override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }
        var dt = EngineHost.Clock.UnscaledDeltaTime;
        UpdateBounds();
        // A zero delta asks how far the content is out of bounds right now.
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0f)
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var p = Get(position, axis);
                var v = Get(velocity, axis);
                var o = Get(offset, axis);
                if (Movement == MovementType.Elastic && o != 0f)
                {
                    // The spring's target is the edge itself, the position plus its offset. It
                    // starts from the current speed, so content coasting over an edge slows and
                    // returns without a jolt.
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the decay independent of frame
                    // rate: at 0.135, half a second keeps about 0.37 of the speed. Below one unit
                    // per second it is cut to zero, as the decay alone would only creep towards
                    // it.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                position = With(position, axis, p);
                velocity = With(velocity, axis, v);
            }
            Velocity = velocity;
            if (Movement == MovementType.Clamped)
            {
                UpdateBounds();
                position += CalculateOffset(position - Content.AnchoredPosition);
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0f)
        {
            // The speed is blended towards this frame's movement, by 20% at 0.02 seconds and fully
            // from 0.1 seconds up. Holding the pointer still drains it, so letting go after a
            // pause does not throw the content.
            var moved = (Content.AnchoredPosition - previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, moved, Math.Min(1f, dt * 10f));
        }
        UpdateBounds();
        if (viewMin != previousViewMin || viewMax != previousViewMax || contentMin != previousContentMin
            || contentMax != previousContentMax || Content.AnchoredPosition != previousPosition)
        {
            // Handlers run before the snapshot is taken, so a handler that sets the normalised
            // position does not by that alone raise the event again next frame.
            OnValueChanged.Invoke(NormalizedPosition);
            previousViewMin = viewMin;
            previousViewMax = viewMax;
            previousContentMin = contentMin;
            previousContentMax = contentMax;
            previousPosition = Content.AnchoredPosition;
        }
    }

    /// <remarks>Each time the scroll view stops being active and enabled: any drag and coasting end.</remarks>
    protected override void OnDisable()
    {
        // A drag flag left set would keep LateUpdate from coasting or springing back after the
        // view is enabled again.
        dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>Moves the content on the axes the view scrolls on.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers must have checked that there is content.
        var content = Content!;
        if (!Horizontal)
        {
            position.X = content.AnchoredPosition.X;
        }
        if (!Vertical)
        {
            position.Y = content.AnchoredPosition.Y;
        }
        if (position != content.AnchoredPosition)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>Works out the viewport's and the content's rectangles in the viewport's space.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect.Rect;
        viewMin = new Vector2(view.X, view.Y);
        viewMax = new Vector2(view.XMax, view.YMax);
        if (Content is null)
        {
            contentMin = viewMin;
            contentMax = viewMax;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        // Passing the world corners through the inverse of the view's matrix and taking their
        // extremes gives an upright box even when the content is scaled or rotated relative to the
        // view.
        Matrix4x4.Invert(ViewRect.LocalToWorldMatrix, out var toView);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view is treated as view-sized, placed by its pivot.
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var viewSize = viewMax - viewMin;
        var excess = viewSize - size;
        if (excess.X > 0f)
        {
            // The padding goes on the sides away from the pivot. On y, a view from 0 to 100 and
            // content from 60 to 100 with pivot 1 leave an excess of 60; the centre moves from 80
            // to 50 and the box becomes 0 to 100, so top-aligned content counts as in place.
            centre.X -= excess.X * (Content.Pivot.X - 0.5f);
            size.X = viewSize.X;
        }
        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (Content.Pivot.Y - 0.5f);
            size.Y = viewSize.Y;
        }
        contentMin = centre - size * 0.5f;
        contentMax = centre + size * 0.5f;
    }

    /// <summary>How far the content would have to move back to meet the edges after moving by the delta.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted)
        {
            return offset;
        }
        // With the view from 0 to 100 and content from -20 to 180, a delta of 50 puts the left
        // edge at 30 and gives -30. Both edges of an axis cannot be inside the view together,
        // because UpdateBounds makes the content at least view-sized.
        var min = contentMin + delta;
        var max = contentMax + delta;
        if (Horizontal)
        {
            if (min.X > viewMin.X)
            {
                offset.X = viewMin.X - min.X;
            }
            else if (max.X < viewMax.X)
            {
                offset.X = viewMax.X - max.X;
            }
        }
        if (Vertical)
        {
            if (max.Y < viewMax.Y)
            {
                offset.Y = viewMax.Y - max.Y;
            }
            else if (min.Y > viewMin.Y)
            {
                offset.Y = viewMin.Y - min.Y;
            }
        }
        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = Get(contentMax - contentMin, axis);
        var viewSize = Get(viewMax - viewMin, axis);
        var hidden = contentSize - viewSize;
        // With nothing hidden there is no range to divide by, so the answer is just one end or the
        // other.
        if (hidden <= 0.0001f)
        {
            return Get(viewMin, axis) > Get(contentMin, axis) ? 1f : 0f;
        }
        // With the view from 0 to 100 and content from -150 to 100, 150 units are hidden and the
        // result is 1, the top. Content pulled past an edge gives values outside 0 to 1.
        return (Get(viewMin, axis) - Get(contentMin, axis)) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }
        UpdateBounds();
        var hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        var wantedMin = Get(viewMin, axis) - value * hidden;
        var shift = wantedMin - Get(contentMin, axis);
        if (MathF.Abs(shift) > 0.01f)
        {
            var anchored = Content.AnchoredPosition;
            // This writes the position directly, so neither the axis switches nor the edges limit
            // it. The axis loses its speed so that coasting does not carry the content away from
            // the place asked for.
            Content.AnchoredPosition = With(anchored, axis, Get(anchored, axis) + shift);
            Velocity = With(Velocity, axis, 0f);
            UpdateBounds();
        }
    }

    private bool MayDrag(PointerEventData eventData) =>
        eventData.Button == Input.MouseButton.Left && IsActiveAndEnabled && Content is not null;

    /// <summary>
    /// Resistance grows with the pull: the result keeps the sign of the overpull and approaches,
    /// but does not reach, the view's size.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    // The critically damped spring that eases an elastic edge back.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step reached or passed the target from the side it started on. The result
        // then lands on the target with zero speed, so the spring does not overshoot.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
