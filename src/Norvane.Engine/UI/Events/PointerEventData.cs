using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Input;

namespace Norvane.Engine.UI.Events;

/// <summary>The pointer's state for one event: where it is, what it is over, what it pressed and what it drags.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>The pointer in interface world space (screen pixels, y up).</summary>
    public Vector2 Position { get; set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The wheel's movement this frame, in notches.</summary>
    public Vector2 ScrollDelta { get; set; }

    public MouseButton Button { get; set; } = MouseButton.Left;

    /// <summary>The object the pointer is over, as enter and exit events last left it.</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the press: the handler of pointer down, or of click when nothing handled down.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object the press actually hit.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that handles dragging for the current press.</summary>
    public GameObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is inside of, from the one it is over up.</summary>
    public List<GameObject> Hovered { get; } = new();

    /// <summary>Whether releasing now would count as a click on the pressed object.</summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public double ClickTime { get; set; }

    public bool Dragging { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
}
