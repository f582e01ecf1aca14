using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Module.Stage;

/// <summary>The picture an archive keeps: the game as it shows, with the dialogue view and without the other views.</summary>
public interface IArchiveCapture
{
    /// <summary>A new texture of the picture at the size, for the caller to destroy; none when there is no camera to draw it.</summary>
    Texture2D? Capture(int width, int height);
}
