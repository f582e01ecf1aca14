using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>The renderer's blend switching: quads blend over by default, lights add their colour.</summary>
internal sealed partial class RaylibRenderer
{
    private const int GlZero = 0;

    private BlendMode blend;

    /// <summary>A target pass's blending: alpha accumulates as "over", so a target drawn on a clear background keeps a usable alpha.</summary>
    internal static void BlendOverInTarget()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    // The caller has drawn the batch: a blend change holds for the whole batch that follows.
    private void UseBlend(BlendMode mode)
    {
        if (mode == blend)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        SetBlend(mode);
        blend = mode;
    }

    private void SetBlend(BlendMode mode)
    {
        if (mode == BlendMode.Additive)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Rl.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        }
        else if (current is not null)
        {
            // Back to the target pass's own "over" blending.
            BlendOverInTarget();
        }
        else
        {
            Rl.EndBlendMode();
        }
    }
}
