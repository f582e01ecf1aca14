using Norvane.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Norvane.Engine.Backends.Raylib;

// Whole opaque pictures copied to the window or into another target without shading a pixel.
internal sealed unsafe partial class RaylibRenderer
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;
    private const int GlLinear = 0x2601;

    // An opaque picture of the current target's size covering all of it (the screen's picture onto the window, an image
    // effect's copy of the picture it reads): drawn "over", it would give back its own pixels, which a framebuffer copy
    // gives without shading each one. The copy keeps to the scissor, as drawing would.
    private bool Copied(RenderTexture source, RectF destination, Color tint)
    {
        if (!opaque.GetValueOrDefault(source) || RaylibBackend.ToRl(tint) is not { R: 255, G: 255, B: 255, A: 255 } || source == current
            || destination != new RectF(0f, 0f, targetWidth, targetHeight))
        {
            return false;
        }
        var into = current is null ? 0u : Target(current).Id;
        if (source.Width == targetWidth && source.Height == targetHeight)
        {
            Rlgl.DrawRenderBatchActive();
            CopyFramebuffer(Target(source).Id, into, targetWidth, targetHeight);
        }
        else if (source.FilterMode == FilterMode.Bilinear && LinearBlit.Resolve() is var blit && blit != null)
        {
            // A picture of another size (the world drawn at half size) stretched with bilinear sampling, as drawing it would.
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(GlReadFramebuffer, Target(source).Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, into);
            blit(0, 0, source.Width, source.Height, 0, 0, targetWidth, targetHeight, GlColorBufferBit, GlLinear);
            Rlgl.BindFramebuffer(GlFramebuffer, into);
        }
        else
        {
            return false;
        }
        if (current is not null)
        {
            opaque[current] = true;
        }
        else
        {
            // Every pixel of the window is the copy's: its clear would show nowhere.
            windowClear = null;
        }
        return true;
    }

    /// <summary>Copies the framebuffer's picture of the given size to the window's, at the same place.</summary>
    internal static void CopyToScreen(uint framebuffer, int width, int height) => CopyFramebuffer(framebuffer, 0, width, height);

    // Leaves the target copied into bound, as drawing there goes on.
    private static void CopyFramebuffer(uint from, uint into, int width, int height)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, into);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, into);
    }

    // The binding's own declaration of it takes no arguments.
    [System.Runtime.InteropServices.LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    // The library's own copy samples the nearest pixel; its GL loader's pointer to the copy takes the filter.
    private static class LinearBlit
    {
        private static bool resolved;
        private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> function;

        public static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> Resolve()
        {
            if (!resolved)
            {
                resolved = true;
                if (System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out var library)
                    && System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out var pointer))
                {
                    function = *(delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>*)pointer;
                }
            }
            return function;
        }
    }
}
