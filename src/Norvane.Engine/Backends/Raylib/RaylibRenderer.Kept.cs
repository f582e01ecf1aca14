using System.Numerics;
using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;
using RlTarget = Raylib_cs.RenderTexture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Norvane.Engine.Backends.Raylib;

// Whole pictures copied between targets, and the layers kept under and over a changing stretch of a pass.
internal sealed partial class RaylibRenderer
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>Copies the current target's picture as it stands into <paramref name="under"/>, and goes on drawing into the target.</summary>
    public void Keep(RenderTexture under)
    {
        Plain();
        Rlgl.DrawRenderBatchActive();
        Copy(Target(current!), Target(under));
    }

    /// <summary>Goes on drawing the current pass into <paramref name="over"/>, cleared to transparent, instead of its target.</summary>
    public void BeginOver(RenderTexture over)
    {
        Plain();
        Rl.BeginTextureMode(Target(over));
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        current = over;
        maskDrawn = false;
    }

    /// <summary>Goes back to drawing into the target and draws <paramref name="over"/> on it as the layers it holds would have.</summary>
    /// <remarks>Drawn on a clear picture with the pass's blending, its colour is already weighted by its alpha.</remarks>
    public void DrawOver(RenderTexture target, RenderTexture over)
    {
        Plain();
        Rl.BeginTextureMode(Target(target));
        current = target;
        maskDrawn = false;
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        var texture = Target(over).Texture;
        Rl.DrawTexturePro(texture, new RlRect(0f, 0f, texture.Width, -texture.Height), new RlRect(0f, 0f, texture.Width, texture.Height), Vector2.Zero, 0f,
            new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    /// <summary>Starts a pass into the target from the picture kept in <paramref name="under"/> instead of clearing it.</summary>
    public void BeginKept(RenderTexture target, RenderTexture under, bool opaqueUnder)
    {
        opaque.TryAdd(target, opaqueUnder);
        BeginTarget(target, false, default);
        Rlgl.DrawRenderBatchActive();
        Copy(Target(under), Target(target));
    }

    // An opaque picture the screen's size covering the screen: a copy, which software GL makes without shading each pixel.
    private bool CopiedToScreen(RenderTexture source, RectF destination, Color tint)
    {
        if (current is not null || !opaque.GetValueOrDefault(source) || RaylibBackend.ToRl(tint) is not { R: 255, G: 255, B: 255, A: 255 }
            || destination != new RectF(0f, 0f, targetWidth, targetHeight) || source.Width != targetWidth || source.Height != targetHeight)
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, Target(source).Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, targetWidth, targetHeight, 0, 0, targetWidth, targetHeight, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        return true;
    }

    // A copy of a picture the same size, without shading a pixel; the destination stays the target drawn into.
    private static void Copy(RlTarget from, RlTarget to)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to.Id);
        BlitFramebuffer(0, 0, from.Texture.Width, from.Texture.Height, 0, 0, to.Texture.Width, to.Texture.Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, to.Id);
    }

    // The binding's own declaration of it takes no arguments.
    [System.Runtime.InteropServices.LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
