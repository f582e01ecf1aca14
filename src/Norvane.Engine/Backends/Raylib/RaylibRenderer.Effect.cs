using System.Numerics;
using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;
using Rlgl = Raylib_cs.Rlgl;

namespace Norvane.Engine.Backends.Raylib;

// Whole pictures drawn through an image effect's shader.
internal sealed partial class RaylibRenderer
{
    /// <summary>Draws a render texture's picture over a rectangle of the current target through the material's shader.</summary>
    /// <remarks>The shader sees the picture upright with texture coordinates from the bottom-left, and texelSize of the picture.</remarks>
    public void DrawTargetThrough(RenderTexture source, RectF destination, Material material)
    {
        Plain();
        ClearWindowIfDue();
        var texture = Target(source).Texture;
        var variant = Variant(material);
        Rl.BeginShaderMode(variant.Shader);
        variant.SetValues(material, this);
        variant.SetInt("maskMode", 0);
        variant.SetVector2("targetSize", new Vector2(targetWidth, targetHeight));
        variant.SetVector2("texelSize", new Vector2(1f / source.Width, 1f / source.Height));
        // Render targets are stored bottom row first.
        Rl.DrawTexturePro(texture, new RlRect(0f, 0f, texture.Width, -texture.Height),
            Rect(destination), Vector2.Zero, 0f, White);
        Rlgl.DrawRenderBatchActive();
        Rl.EndShaderMode();
    }
}
