using System.Numerics;
using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;
using RlTarget = Raylib_cs.RenderTexture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Norvane.Engine.Backends.Raylib;

// Quads whose shader is drawn at half size (ImageEffectShaders.DrawnAtHalfSize): shaded into a picture of half their size,
// which is then stretched over their place with bilinear sampling.
internal sealed partial class RaylibRenderer
{
    private RlTarget halfSize;
    private bool halfSizeLoaded;

    // Only an upright rectangle blended "over" maps onto a picture of its own: turned or added quads are drawn as they are.
    // A target smaller than the screen (the world at half size while the picture changes all over) is not halved again.
    private bool AtHalfSize(in SpriteQuad quad, SpriteMaskInteraction mode) =>
        targetHeight >= windowHeight && quad.Material is { } material && mode == SpriteMaskInteraction.None && quad.Blend == BlendMode.Alpha
        && ImageEffectShaders.DrawnAtHalfSize(material.ShaderName) && Upright(quad);

    private void DrawAtHalfSize(in StateKey key, in SpriteQuad quad, uint texture)
    {
        var x0 = MathF.Floor(Math.Max(0f, Math.Min(quad.TopLeft.X, quad.TopRight.X)));
        var y0 = MathF.Floor(Math.Max(0f, Math.Min(quad.TopLeft.Y, quad.BottomLeft.Y)));
        var x1 = MathF.Ceiling(Math.Min(targetWidth, Math.Max(quad.TopLeft.X, quad.TopRight.X)));
        var y1 = MathF.Ceiling(Math.Min(targetHeight, Math.Max(quad.TopLeft.Y, quad.BottomLeft.Y)));
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        var width = (int)MathF.Ceiling((x1 - x0) / 2f);
        var height = (int)MathF.Ceiling((y1 - y0) / 2f);
        Plain();
        if (!halfSizeLoaded || halfSize.Texture.Width != width || halfSize.Texture.Height != height)
        {
            if (halfSizeLoaded)
            {
                Rl.UnloadRenderTexture(halfSize);
            }
            halfSize = LoadColorTarget(width, height);
            Rl.SetTextureFilter(halfSize.Texture, Raylib_cs.TextureFilter.Bilinear);
            halfSizeLoaded = true;
        }
        // The scissor of a partly drawn target is in its own pixels.
        if (Region is not null)
        {
            Rl.EndScissorMode();
        }
        Rl.BeginTextureMode(halfSize);
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Over a clear picture "over" leaves colour times alpha, so the picture is stretched back with premultiplied blending.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        // The shader is told the size of the target the quad lands on, so what it draws per target pixel keeps its size.
        Apply(key, quad.Texture);
        var origin = new Vector2(x0, y0);
        var small = quad with
        {
            TopLeft = (quad.TopLeft - origin) * 0.5f,
            TopRight = (quad.TopRight - origin) * 0.5f,
            BottomRight = (quad.BottomRight - origin) * 0.5f,
            BottomLeft = (quad.BottomLeft - origin) * 0.5f,
        };
        Vertices(texture, small, RaylibBackend.ToRl(quad.Color));
        Rlgl.DrawRenderBatchActive();
        Rl.EndShaderMode();
        stateSet = false;
        BackToPass();
        if (Region is { } region)
        {
            Clip(region);
        }
        Rl.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        Rl.DrawTexturePro(halfSize.Texture, new RlRect(0f, 0f, width, -height), new RlRect(x0, y0, width * 2f, height * 2f), Vector2.Zero, 0f, White);
        Rlgl.DrawRenderBatchActive();
        SetBlend(BlendMode.Alpha);
    }

    private void DisposeHalfSize()
    {
        if (halfSizeLoaded)
        {
            Rl.UnloadRenderTexture(halfSize);
            halfSizeLoaded = false;
        }
    }
}
