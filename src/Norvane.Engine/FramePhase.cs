namespace Norvane.Engine;

/// <summary>The phases of one frame, in the order the frame loop runs them.</summary>
public enum FramePhase
{
    /// <summary>After the platform's input is read and the clock advanced: input actions are evaluated.</summary>
    Input,

    /// <summary>After the clock advanced: entry-point start steps queued since the last frame.</summary>
    Initialization,

    /// <summary>Due task continuations run.</summary>
    Tasks,

    /// <summary>Once per fixed step, before the behaviours' fixed updates (service fixed ticks); none in a frame with no fixed step due.</summary>
    FixedUpdate,

    /// <summary>Before behaviour updates (service ticks).</summary>
    Update,

    /// <summary>After behaviour late updates: tweens and animations advance.</summary>
    PostLateUpdate,

    /// <summary>After the picture is drawn.</summary>
    EndOfFrame,
}
