using Norvane.Engine.Core;

namespace Norvane.Engine.Feedbacks;

/// <summary>The moving filter laid over the picture, switched by the moving-filter feedbacks of its channel; the image pass draws it at <see cref="Amount"/>.</summary>
public sealed class MovingFilter : Behaviour
{
    /// <summary>The channel whose feedbacks switch this filter.</summary>
    public int ChannelId { get; set; }

    /// <summary>Whether the filter is switched on; it is set when a switch starts, before <see cref="Amount"/> gets there.</summary>
    public bool IsOn { get; set; }

    /// <summary>How much of the filter shows, from 0 (none) to 1 (all).</summary>
    public float Amount { get; set; }
}
