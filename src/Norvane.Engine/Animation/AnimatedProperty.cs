namespace Norvane.Engine.Animation;

/// <summary>What a clip's curve drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The canvas group's alpha, or the graphic's colour alpha when there is no group.</summary>
    Alpha,

    /// <summary>The anchored position of a rectangle, else the local position.</summary>
    PositionX,
    PositionY,

    /// <summary>The local scale.</summary>
    ScaleX,
    ScaleY,
    ScaleZ,
}
