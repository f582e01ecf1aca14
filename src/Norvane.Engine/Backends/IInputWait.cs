namespace Norvane.Engine.Backends;

/// <summary>A backend's wait between frames that input ends early, so a press starts the next frame without waiting out the frame's time.</summary>
public interface IInputWait
{
    /// <summary>Reads the window's events for up to the given seconds; true as soon as a key or button went down since the frame
    /// began or the window needs its picture drawn again, false when the time ran out or <see cref="Wake"/> ended the wait.</summary>
    /// <remarks>On the frame thread, between frames.</remarks>
    bool WaitForInput(double seconds);

    /// <summary>Ends a running <see cref="WaitForInput"/>, or the next one if none runs; safe from any thread.</summary>
    void Wake();
}
