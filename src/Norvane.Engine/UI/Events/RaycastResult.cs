using System.Numerics;
using Norvane.Engine.Core;

namespace Norvane.Engine.UI.Events;

/// <summary>A graphic under the pointer: its object, the canvas order it draws in and its place in drawing order.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, int SortingOrder, int Depth, Vector2 WorldPosition)
{
    public bool IsValid => GameObject is not null;
}
