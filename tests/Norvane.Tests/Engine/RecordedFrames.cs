using Norvane.Engine.Backends.Raylib;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Engine;

/// <summary>The pieces the tests of the backend's frame logic build recorded frames of: two targets and square quads.</summary>
internal static class RecordedFrames
{
    public static readonly Texture2D Picture = new(4, 4);
    public static readonly RenderTexture Stage = new(200, 100) { Name = "Stage" };
    public static readonly RenderTexture Other = new(200, 100) { Name = "Other" };

    public static DrawCommand Quad(float x, float y, float size, Color? color = null) =>
        DrawCommand.Draw(new SpriteQuad(Picture, new RectF(0f, 0f, 1f, 1f), new(x, y), new(x + size, y), new(x + size, y + size), new(x, y + size), color ?? Color.White));
}
