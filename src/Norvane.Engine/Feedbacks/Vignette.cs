using Norvane.Engine.Core;

namespace Norvane.Engine.Feedbacks;

/// <summary>The vignette darkening the picture's edges, driven by the vignette feedbacks of its channel; the image pass draws it at <see cref="Intensity"/>.</summary>
public sealed class Vignette : Behaviour
{
    /// <summary>The channel whose feedbacks drive this vignette.</summary>
    public int ChannelId { get; set; }

    /// <summary>How strong the vignette is; 0 shows none.</summary>
    public float Intensity { get; set; }
}
