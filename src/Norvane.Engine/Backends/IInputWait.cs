namespace Norvane.Engine.Backends;

/// <summary>A backend's wait between frames that input ends early, so a press starts the next frame without waiting out the frame's time.</summary>
public interface IInputWait
{
    /// <summary>False while some input is read only at frames and ends no wait (a gamepad's buttons, where the platform polls them).</summary>
    bool WakesOnAllInput { get; }

    /// <summary>Reads the window's events for up to the given seconds, and tells what arrived since the frame began: a press
    /// ends the wait at once; motion, since the last call, ends it too. None when the time ran out or <see cref="Wake"/> ended it.</summary>
    /// <remarks>On the frame thread, between frames.</remarks>
    InputArrival WaitForInput(double seconds);

    /// <summary>Ends a running <see cref="WaitForInput"/>, or the next one if none runs; safe from any thread.</summary>
    void Wake();
}

/// <summary>What ended a wait between frames.</summary>
public enum InputArrival
{
    None,

    /// <summary>The pointer moved, the wheel turned or the window needs drawing again: worth a frame at the full rate's pace.</summary>
    Motion,

    /// <summary>A key or button went down: worth a frame at once.</summary>
    Press,
}
