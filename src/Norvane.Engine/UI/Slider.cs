using Norvane.Engine.Templates;
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI.Events;

namespace Norvane.Engine.UI;

/// <summary>A value between a minimum and a maximum, set by dragging its handle, clicking its track or stepping with navigation.</summary>
[TemplateComponent]
public class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;
    private Direction direction = Direction.LeftToRight;

    /// <summary>Which way the value grows along the track.</summary>
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    /// <summary>Raised with the value each time it changes, also when code sets it.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The rectangle stretched from the track's start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The rectangle placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public Direction SliderDirection
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Keeps the value on whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept within the range (and whole when asked).</summary>
    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range.</summary>
    [TemplateIgnore]
    public float NormalizedValue
    {
        get => Approximately(minValue, maxValue) ? 0f : InverseLerp(minValue, maxValue, Value);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    /// <summary>How far one navigation step moves the value; 0 steps by 1 for whole numbers and by a tenth of the range otherwise.</summary>
    public float StepSize { get; set; }

    private float EffectiveStep => StepSize > 0f ? StepSize : wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
        {
            return;
        }
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    /// <summary>Left and right (or up and down) along the track step the value unless navigation leads to another control that way.</summary>
    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        var step = EffectiveStep;
        switch (eventData.MoveDir)
        {
            case MoveDirection.Left when Axis == 0 && FindSelectableOnLeft() is null:
                Set(Reversed ? Value + step : Value - step, true);
                break;
            case MoveDirection.Right when Axis == 0 && FindSelectableOnRight() is null:
                Set(Reversed ? Value - step : Value + step, true);
                break;
            case MoveDirection.Up when Axis == 1 && FindSelectableOnUp() is null:
                Set(Reversed ? Value - step : Value + step, true);
                break;
            case MoveDirection.Down when Axis == 1 && FindSelectableOnDown() is null:
                Set(Reversed ? Value + step : Value - step, true);
                break;
            default:
                base.OnMove(eventData);
                break;
        }
    }

    // Along the track, navigation that way belongs to the value; it never leads to the nearest control.
    public override Selectable? FindSelectableOnLeft() =>
        Navigation.Mode == Navigation.NavigationMode.Automatic && Axis == 0 ? null : base.FindSelectableOnLeft();

    public override Selectable? FindSelectableOnRight() =>
        Navigation.Mode == Navigation.NavigationMode.Automatic && Axis == 0 ? null : base.FindSelectableOnRight();

    public override Selectable? FindSelectableOnUp() =>
        Navigation.Mode == Navigation.NavigationMode.Automatic && Axis == 1 ? null : base.FindSelectableOnUp();

    public override Selectable? FindSelectableOnDown() =>
        Navigation.Mode == Navigation.NavigationMode.Automatic && Axis == 1 ? null : base.FindSelectableOnDown();

    /// <remarks>Each time the slider becomes active and enabled: shows its value.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool MayDrag(PointerEventData eventData) =>
        IsActiveAndEnabled && IsInteractable() && eventData.Button == Input.MouseButton.Left;

    private void UpdateDrag(PointerEventData eventData)
    {
        var track = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform;
        if (track is null || !track.WorldToLocal(eventData.Position, out var local))
        {
            return;
        }
        var r = track.Rect;
        var length = Axis == 0 ? r.Width : r.Height;
        if (length <= 0f)
        {
            return;
        }
        var share = Math.Clamp(((Axis == 0 ? local.X - r.X : local.Y - r.Y)) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1f - share : share;
    }

    private void Set(float input, bool notify)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        var next = Math.Clamp(input, low, high);
        if (wholeNumbers)
        {
            next = MathF.Round(next);
        }
        if (value == next)
        {
            return;
        }
        value = next;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }

    private void UpdateVisuals()
    {
        var share = NormalizedValue;
        var axis = Axis;
        if (FillRect is { IsAlive: true } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                min = Set(min, axis, 1f - share);
            }
            else
            {
                max = Set(max, axis, share);
            }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { IsAlive: true } handle)
        {
            var at = Reversed ? 1f - share : share;
            handle.AnchorMin = Set(handle.AnchorMin, axis, at);
            handle.AnchorMax = Set(handle.AnchorMax, axis, at);
        }
    }

    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-6f;

    private static float InverseLerp(float a, float b, float v) => Math.Clamp((v - a) / (b - a), 0f, 1f);
}
