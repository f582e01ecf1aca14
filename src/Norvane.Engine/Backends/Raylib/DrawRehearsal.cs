using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Draws once off screen in the drawing states a first frame uses, right after the window opens.</summary>
/// <remarks>
/// Software GL compiles the code for a drawing state (a shader with its blending, a copy between framebuffers) when it
/// first draws in it, and maps a framebuffer's memory when it first writes there: about 0.1 s in all, most of it the
/// copy of the screen's picture to the window, which the first frame spent. The start-up runs this while the first
/// scene and its first frame are still being made. Nothing of it is shown: the first frame clears the window before
/// it is presented.
/// </remarks>
internal static unsafe class DrawRehearsal
{
    private const int TextureSize = 4;

    public static void Run()
    {
        // At the window's size: a smaller copy leaves the first full-size one most of its cost.
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        var target = RaylibRenderer.LoadColorTarget(width, height);
        var texture = WhiteTexture();
        Rl.BeginTextureMode(target);
        RaylibRenderer.BlendOverInTarget();
        Rl.ClearBackground(new Color(0, 0, 0, 255));
        Quad(texture);
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        Rl.ClearBackground(new Color(0, 0, 0, 255));
        RaylibRenderer.CopyToScreen(target.Id, width, height);
        Quad(texture);
        Rl.UnloadTexture(texture);
        Rl.UnloadRenderTexture(target);
    }

    private static Texture2D WhiteTexture()
    {
        var pixels = stackalloc byte[TextureSize * TextureSize * 4];
        new Span<byte>(pixels, TextureSize * TextureSize * 4).Fill(255);
        var texture = Rl.LoadTextureFromImage(new Image
        {
            Data = pixels,
            Width = TextureSize,
            Height = TextureSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        });
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // Translucent, so that blending is done and compiled as for the interface's quads.
    private static void Quad(Texture2D texture)
    {
        RaylibQuads.Draw(texture.Id, new Rectangle(0f, 0f, 1f, 1f), new Rectangle(0f, 0f, TextureSize, TextureSize),
            System.Numerics.Matrix3x2.Identity, new Color(255, 255, 255, 128));
        Rlgl.DrawRenderBatchActive();
    }
}
