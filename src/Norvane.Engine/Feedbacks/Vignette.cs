using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Feedbacks;

/// <summary>The vignette darkening the picture's edges, driven by the vignette feedbacks of its channel; on a camera it draws at <see cref="Intensity"/>.</summary>
public sealed class Vignette : ImageEffect
{
    private Material? material;

    /// <summary>The channel whose feedbacks drive this vignette.</summary>
    public int ChannelId { get; set; }

    /// <summary>How strong the vignette is; 0 shows none.</summary>
    public float Intensity { get; set; }

    /// <summary>The colour the edges go towards.</summary>
    public Color Color { get; set; } = Color.Black;

    public override bool IsDrawing => Intensity > 0f;

    /// <remarks>Each rendered frame of the camera while the vignette shows.</remarks>
    protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        material ??= new Material(ImageEffectShaders.Vignette) { Name = "Vignette" };
        material.SetFloat("_Intensity", Intensity);
        material.SetColor("_Color", Color);
        Graphics.Blit(source, destination, material);
    }

    /// <remarks>When the vignette is destroyed: its material goes with it.</remarks>
    protected override void OnDestroy() => Destroy(material);
}
