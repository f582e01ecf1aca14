/*
 * Records drawing a render target's picture through a material.
 */
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

internal readonly partial record struct DrawCommand
{
    /// <summary>
    /// Both versions are read at recording, so commands naming the same objects still compare
    /// unequal once either version differs.
    /// </summary>
    public static DrawCommand ShowThrough(RenderTexture source, RectF destination, Material material) =>
        new(DrawOp.DrawTargetThrough, destination, Color.White)
        {
            Target = source,
            TextureVersion = source.ContentVersion,
            Material = material,
            MaterialVersion = material.Version,
        };
}
