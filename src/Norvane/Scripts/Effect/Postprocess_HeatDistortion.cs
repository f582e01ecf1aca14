using Norvane.Engine;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Effect;

/// <summary>A camera effect that draws each rendered frame through a heat-distortion material, with its magnitude and strength.</summary>
public sealed class Postprocess_HeatDistortion : ImageEffect
{
    private const string StrengthProperty = "_Strength";
    private const string MagnitudeProperty = "_Magnitude";
    private const string TimeProperty = "_Time";

    /// <summary>The material drawn through; without one the effect draws nothing.</summary>
    public Material? EffectMaterial { get; set; }

    /// <summary>How far the picture wobbles.</summary>
    public float Magnitude { get; set; }

    /// <summary>How much of the wobbled picture shows.</summary>
    public float Strength { get; set; }

    // With no wobble, or none of it mixed in, the pass would give back the picture it was given.
    public override bool IsDrawing => Alive(EffectMaterial) && Magnitude > 0f && Strength > 0f;

    /// <remarks>Each rendered frame of the camera while the effect is enabled; the shimmer moves on unscaled time.</remarks>
    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (!Alive(EffectMaterial))
        {
            return;
        }
        EffectMaterial!.SetFloat(MagnitudeProperty, Magnitude);
        EffectMaterial.SetFloat(StrengthProperty, Strength);
        EffectMaterial.SetFloat(TimeProperty, EngineHost.Clock.UnscaledTime);
        Graphics.Blit(source, destination, EffectMaterial);
    }
}
