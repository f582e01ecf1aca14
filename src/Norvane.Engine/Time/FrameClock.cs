namespace Norvane.Engine.Time;

/// <summary>The frame clock: scaled and unscaled time, advanced once a frame by the frame loop.</summary>
public sealed class FrameClock
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Frames begun since start; 0 before the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled seconds of one fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time not yet consumed by fixed steps.</summary>
    internal float FixedAccumulator { get; set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            }
            timeScale = value;
        }
    }

    /// <summary>Begins a frame that lasted the given real seconds.</summary>
    public void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}
