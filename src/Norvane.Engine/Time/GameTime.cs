namespace Norvane.Engine.Time;

/// <summary>The running engine's frame clock, for code that reads time where no clock was injected.</summary>
public static class GameTime
{
    public static float DeltaTime => EngineHost.Clock.DeltaTime;

    public static float UnscaledDeltaTime => EngineHost.Clock.UnscaledDeltaTime;

    public static float TimeSinceStart => EngineHost.Clock.Time;

    public static float UnscaledTime => EngineHost.Clock.UnscaledTime;

    public static int FrameCount => EngineHost.Clock.FrameCount;

    public static float TimeScale
    {
        get => EngineHost.Clock.TimeScale;
        set => EngineHost.Clock.TimeScale = value;
    }
}
