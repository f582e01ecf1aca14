using Norvane.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Norvane.Engine.Backends.Raylib;

// The screen's picture copied to the window without shading a pixel.
internal sealed partial class RaylibRenderer
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // An opaque picture the screen's size covering the screen: a copy, which software GL makes without shading each pixel.
    private bool CopiedToScreen(RenderTexture source, RectF destination, Color tint)
    {
        if (current is not null || !opaque.GetValueOrDefault(source) || RaylibBackend.ToRl(tint) is not { R: 255, G: 255, B: 255, A: 255 }
            || destination != new RectF(0f, 0f, targetWidth, targetHeight) || source.Width != targetWidth || source.Height != targetHeight)
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        CopyToScreen(Target(source).Id, targetWidth, targetHeight);
        return true;
    }

    /// <summary>Copies the framebuffer's picture of the given size to the window's, at the same place.</summary>
    internal static void CopyToScreen(uint framebuffer, int width, int height)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    // The binding's own declaration of it takes no arguments.
    [System.Runtime.InteropServices.LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
