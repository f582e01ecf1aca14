namespace Norvane.Engine.Rendering;

/// <summary>What a camera does to its target before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills its viewport with the background colour.</summary>
    SolidColor,

    /// <summary>Draws over what is already there (a camera layered on another).</summary>
    Nothing,
}
