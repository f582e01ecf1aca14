namespace Norvane.Engine.Animation;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Stops once it passes an end, leaving that end's pose.</summary>
    Once,

    /// <summary>Starts again from the other end.</summary>
    Loop,

    /// <summary>Runs back and forth.</summary>
    PingPong,

    /// <summary>Keeps playing the end's pose until stopped.</summary>
    ClampForever,
}
