/*
 * Counts down by one at each due check.
 */
using Norvane.Engine.Time;

namespace Norvane.Engine.Tasks;

/// <summary>Waits a number of frames.</summary>
internal sealed class FrameCountWait : FrameWait
{
    private int remaining;

    public FrameCountWait(int frames)
    {
        remaining = frames;
    }

    /// <summary>
    /// From 2, the first check leaves 1 and the second 0, which is due.
    /// </summary>
    protected override bool IsDue(FrameClock clock) => --remaining <= 0;
}
