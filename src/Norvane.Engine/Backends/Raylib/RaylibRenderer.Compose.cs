using System.Numerics;
using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;
using RlShader = Raylib_cs.Shader;
using Rlgl = Raylib_cs.Rlgl;

namespace Norvane.Engine.Backends.Raylib;

// The world's half-size picture stretched over the current target with the kept interface over it (KeptInterface).
internal sealed unsafe partial class RaylibRenderer
{
    // The world sampled bilinearly where the stretch samples it, the interface 1:1; both are render targets, stored the
    // same way up as the target drawn into. The interface's colours are already weighed by its alpha.
    private const string ComposeSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D interfacePicture;
        out vec4 finalColor;

        void main()
        {
            // Held half a texel inside the edges, as the copy's sampling clamps there (a target's own wrap repeats).
            vec2 inside = 0.5 / vec2(textureSize(texture0, 0));
            vec4 world = texture(texture0, clamp(fragTexCoord, inside, 1.0 - inside));
            vec4 ui = texelFetch(interfacePicture, ivec2(gl_FragCoord.xy), 0);
            finalColor = vec4(ui.rgb + world.rgb * (1.0 - ui.a), 1.0);
        }
        """;

    private RlShader composeShader;
    private int interfaceLocation = -1;
    private bool composeLoaded;

    /// <summary>Draws the world's picture as <see cref="DrawTarget"/> does, then the interface's kept picture (the target's
    /// size, its colours weighed by alpha) over it, pixel for pixel; the kept picture is clear outside the area, which spans
    /// the target's width.</summary>
    /// <remarks>An opaque world of half the target's size is stretched by framebuffer copies above and below the area and
    /// through a shader that blends the kept picture in over it: on software GL that one pass costs less than the stretch
    /// and the interface's own pass there, and the copy less than the shader elsewhere. The area's edges are on even rows,
    /// so each part samples the world where the copy of the whole would.</remarks>
    public void Compose(RenderTexture world, RectF destination, Color tint, RenderTexture kept, RectF area)
    {
        Plain();
        var whole = new RectF(0f, 0f, targetWidth, targetHeight);
        if (!opaque.GetValueOrDefault(world) || world == current || world.Width * 2 != targetWidth || world.Height * 2 != targetHeight
            || destination != whole || RaylibBackend.ToRl(tint) is not { R: 255, G: 255, B: 255, A: 255 } || LinearBlit.Resolve() is var blit && blit == null)
        {
            DrawTarget(world, destination, tint);
            Plain();
            Rl.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
            Rl.DrawTexturePro(Target(kept).Texture, new RlRect(area.X, kept.Height - area.YMax, area.Width, -area.Height), Rect(area), Vector2.Zero, 0f, White);
            Rlgl.DrawRenderBatchActive();
            SetBlend(BlendMode.Alpha);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var into = current is null ? 0u : Target(current).Id;
        var source = Target(world);
        Rlgl.BindFramebuffer(GlReadFramebuffer, source.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, into);
        var (top, bottom) = ((int)area.Y, (int)area.YMax);
        Stretch(blit, 0, top);
        Stretch(blit, bottom, targetHeight);
        Rlgl.BindFramebuffer(GlFramebuffer, into);
        if (!composeLoaded)
        {
            composeShader = LoadFragment(ComposeSource);
            interfaceLocation = Rl.GetShaderLocation(composeShader, "interfacePicture");
            composeLoaded = true;
        }
        Rl.BeginShaderMode(composeShader);
        Rl.SetShaderValueTexture(composeShader, interfaceLocation, Target(kept).Texture);
        // Every pixel it writes is opaque and replaces the one there: blending would only read the target to no effect.
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(source.Texture, new RlRect(0f, (targetHeight - bottom) / 2f, world.Width, -(bottom - top) / 2f), Rect(area), Vector2.Zero, 0f, White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rl.EndShaderMode();
        if (current is not null)
        {
            opaque[current] = true;
        }
        else
        {
            windowClear = null;
        }
    }

    // Rows of the target (counted from the top) copied from the world at half its size; framebuffers count rows from the bottom.
    private void Stretch(delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blit, int top, int bottom)
    {
        if (bottom > top)
        {
            blit(0, (targetHeight - bottom) / 2, targetWidth / 2, (targetHeight - top) / 2, 0, targetHeight - bottom, targetWidth, targetHeight - top, GlColorBufferBit, GlLinear);
        }
    }

    private void DisposeCompose()
    {
        if (composeLoaded)
        {
            Rl.UnloadShader(composeShader);
            composeLoaded = false;
        }
    }
}
