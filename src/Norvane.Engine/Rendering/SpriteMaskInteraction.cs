namespace Norvane.Engine.Rendering;

/// <summary>How a renderer meets the sprite masks that reach it.</summary>
public enum SpriteMaskInteraction
{
    /// <summary>Masks do not matter: the renderer is drawn everywhere.</summary>
    None = 0,

    /// <summary>Drawn only where a reaching mask covers.</summary>
    VisibleInsideMask = 1,

    /// <summary>Drawn only where no reaching mask covers.</summary>
    VisibleOutsideMask = 2,
}
