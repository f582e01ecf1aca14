namespace Norvane.Engine.UI.Events;

/// <summary>A navigation step's direction.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}
