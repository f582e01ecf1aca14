using System.Numerics;

namespace Norvane.Engine.UI.Events;

/// <summary>A navigation step: the input's vector and the direction it stands for.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    public Vector2 MoveVector { get; set; }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
