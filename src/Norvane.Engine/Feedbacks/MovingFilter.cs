using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Feedbacks;

/// <summary>The moving filter laid over the picture, switched by the moving-filter feedbacks of its channel; on a camera it draws at <see cref="Amount"/>.</summary>
public sealed class MovingFilter : ImageEffect
{
    private Material? material;

    /// <summary>The channel whose feedbacks switch this filter.</summary>
    public int ChannelId { get; set; }

    /// <summary>Whether the filter is switched on; it is set when a switch starts, before <see cref="Amount"/> gets there.</summary>
    public bool IsOn { get; set; }

    /// <summary>How much of the filter shows, from 0 (none) to 1 (all).</summary>
    public float Amount { get; set; }

    public override bool IsDrawing => Amount > 0f;

    /// <remarks>Each rendered frame of the camera while the filter shows; it moves on unscaled time.</remarks>
    protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        material ??= new Material(ImageEffectShaders.MovingFilter) { Name = "MovingFilter" };
        material.SetFloat("_Amount", Amount);
        material.SetFloat("_Time", EngineHost.Clock.UnscaledTime);
        Graphics.Blit(source, destination, material);
    }

    /// <remarks>When the filter is destroyed: its material goes with it.</remarks>
    protected override void OnDestroy() => Destroy(material);
}
