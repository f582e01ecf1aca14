using Norvane.Engine.Time;

namespace Norvane.Engine.Tasks;

/// <summary>Waits until the frames since it began add up to a number of seconds, scaled or real.</summary>
internal sealed class DelayWait : FrameWait
{
    // Summed float deltas may fall a hair short of the duration; that must not cost a whole extra frame.
    private const double Tolerance = 1e-6;

    private readonly double seconds;
    private readonly bool ignoreTimeScale;
    private double elapsed;

    public DelayWait(float seconds, bool ignoreTimeScale)
    {
        this.seconds = seconds;
        this.ignoreTimeScale = ignoreTimeScale;
    }

    protected override bool IsDue(FrameClock clock)
    {
        elapsed += ignoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
        return elapsed + Tolerance >= seconds;
    }
}
