using System.Numerics;
using Raylib_cs;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Textured quads under any 2D transform, mirrored ones included, through the GL batch.</summary>
internal static class RaylibQuads
{
    private const int Quads = 0x0007;

    /// <summary>Draws the rectangle (in the transform's space, y down) with the texture's normalised source rectangle.</summary>
    public static void Draw(uint texture, Rectangle uv, Rectangle rect, in Matrix3x2 transform, Color color)
    {
        var topLeft = Vector2.Transform(new Vector2(rect.X, rect.Y), transform);
        var bottomLeft = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), transform);
        var bottomRight = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), transform);
        var topRight = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), transform);
        var u0 = uv.X;
        var v0 = uv.Y;
        var u1 = uv.X + uv.Width;
        var v1 = uv.Y + uv.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // A mirroring transform turns the winding round; keep it as the batch expects so no face is culled.
        if (transform.GetDeterminant() >= 0f)
        {
            Corner(u0, v0, topLeft);
            Corner(u0, v1, bottomLeft);
            Corner(u1, v1, bottomRight);
            Corner(u1, v0, topRight);
        }
        else
        {
            Corner(u0, v0, topLeft);
            Corner(u1, v0, topRight);
            Corner(u1, v1, bottomRight);
            Corner(u0, v1, bottomLeft);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float u, float v, Vector2 at)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }
}
