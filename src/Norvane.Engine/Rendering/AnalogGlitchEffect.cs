namespace Norvane.Engine.Rendering;

/// <summary>A camera effect that jerks scan lines sideways, like a weak analogue signal, by <see cref="ScanLineJitter"/>.</summary>
public sealed class AnalogGlitchEffect : ImageEffect
{
    private Material? material;

    /// <summary>How many lines jump and how far, 0 (none) to 1.</summary>
    public float ScanLineJitter { get; set; }

    public override bool IsDrawing => ScanLineJitter > 0f;

    /// <remarks>Each rendered frame of the camera while the glitch shows; the lines change on unscaled time.</remarks>
    protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        material ??= new Material(ImageEffectShaders.AnalogGlitch) { Name = "AnalogGlitch" };
        material.SetFloat("_ScanLineJitter", ScanLineJitter);
        material.SetFloat("_Time", EngineHost.Clock.UnscaledTime);
        Graphics.Blit(source, destination, material);
    }

    /// <remarks>When the effect is destroyed: its material goes with it.</remarks>
    protected override void OnDestroy() => Destroy(material);
}
