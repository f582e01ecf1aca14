using System.Numerics;
using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Norvane.Engine.Backends.Raylib;

// Pictures drawn at half their size or less (a full-screen backdrop in the world at half size) are sampled from a copy at
// half their size: read near one texel a pixel, software GL samples it far faster than the whole picture read sparsely,
// and the copy, each texel the mean of four, is at least as smooth as the picture sampled at half size.
internal sealed partial class RaylibRenderer
{
    /// <summary>True when the quad draws its part of a picture of the given size at half size or less in both directions,
    /// measured along its edges in target pixels.</summary>
    internal static bool DrawnAtHalfSize(in SpriteQuad quad, int width, int height) =>
        width >= 2 && height >= 2
        && Vector2.Distance(quad.TopLeft, quad.TopRight) * 2f <= MathF.Abs(quad.Uv.Width) * width
        && Vector2.Distance(quad.TopLeft, quad.BottomLeft) * 2f <= MathF.Abs(quad.Uv.Height) * height;

    // The texture the quad samples: the picture's half-size copy when it is drawn that small and smoothly (a copy of a
    // picture sampled by nearest texel would change its look), made at the first such draw and kept while the picture is.
    private RlTexture Sampled(in SpriteQuad quad, Uploaded uploaded)
    {
        var picture = quad.Texture;
        if (picture.FilterMode == FilterMode.Point || !DrawnAtHalfSize(quad, picture.Width, picture.Height))
        {
            return uploaded.Texture;
        }
        if (uploaded.Half.Id == 0)
        {
            uploaded = uploaded with { Half = HalfCopy(uploaded.Texture) };
            textures[picture] = uploaded;
        }
        return uploaded.Half;
    }

    // Drawn on the GPU into a target of half the size with bilinear sampling, which at an exact half reads each texel of the
    // copy as the mean of the four under it; unblended, so colour and alpha are copied as they are.
    private RlTexture HalfCopy(RlTexture full)
    {
        Plain();
        var target = LoadColorTarget((full.Width + 1) / 2, (full.Height + 1) / 2);
        if (Region is not null)
        {
            Rl.EndScissorMode();
        }
        Rl.BeginTextureMode(target);
        Rlgl.DisableColorBlend();
        // A target's rows are stored bottom first: the picture is drawn upside down so the copy's rows run top first, as
        // the picture's do, and every texture coordinate samples the same place in both.
        RaylibQuads.Draw(full.Id, new RlRect(0f, 1f, 1f, -1f), new RlRect(0f, 0f, target.Texture.Width, target.Texture.Height), Matrix3x2.Identity, White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // The framebuffer goes, its colour texture stays as the copy; unloading it binds the window's, so it goes first.
        Rlgl.UnloadFramebuffer(target.Id);
        BackToPass();
        if (Region is { } region)
        {
            Clip(region);
        }
        var copy = target.Texture;
        Rl.SetTextureFilter(copy, Raylib_cs.TextureFilter.Bilinear);
        Rl.SetTextureWrap(copy, Raylib_cs.TextureWrap.Clamp);
        return copy;
    }

    private static void Unload(in Uploaded uploaded)
    {
        Rl.UnloadTexture(uploaded.Texture);
        if (uploaded.Half.Id != 0)
        {
            Rl.UnloadTexture(uploaded.Half);
        }
    }
}
