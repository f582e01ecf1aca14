namespace Norvane.Engine.Backends.Raylib;

/// <summary>Holds back every other frame of a picture that changes all over, frame after frame: such a change (a dissolve,
/// a camera move, rain on the glass) is shown about 30 times a second while the frame loop runs at 60.</summary>
/// <remarks>
/// On software GL a whole picture costs the CPU about a whole screen per quad layer, so its rate is most of what the change
/// costs, and a reader sees no difference between 30 and 60 pictures a second of it. The first whole frame after a still or
/// partly redrawn one is shown at once, so a change that starts with a press shows as promptly as before.
/// </remarks>
internal sealed class WholeChangePace
{
    // Under two frames of the loop's 60, so every other frame is shown even when the frames come a little early.
    internal const double Interval = 0.025;

    // Shown frames in a row drawn whole for a change of their picture: about a quarter second at 30 a second.
    private const int RunBeforeReduced = 8;

    private int run;
    private double lastShown = double.NegativeInfinity;

    /// <summary>True once enough shown frames in a row were whole changes, until a frame is not one.</summary>
    public bool Continues => run >= RunBeforeReduced;

    /// <summary>True when this frame, which would be drawn whole because its picture changed, is to wait for a later one.</summary>
    /// <param name="now">The frame's time in seconds.</param>
    /// <param name="changed">The frame differs from the one shown for no reason but its own picture (no damage, resize or focus change).</param>
    /// <param name="whole">The frame would be drawn whole rather than in changed parts.</param>
    public bool Holds(double now, bool changed, bool whole) => changed && whole && run > 0 && now - lastShown < Interval;

    /// <summary>Notes a frame that was drawn and shown.</summary>
    public void Shown(double now, bool changed, bool whole)
    {
        run = changed && whole ? run + 1 : 0;
        lastShown = now;
    }

    /// <summary>Notes a frame whose picture matched the one shown.</summary>
    public void Still() => run = 0;
}
