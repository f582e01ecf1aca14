namespace Norvane.Engine.Backends.Raylib;

/// <summary>Holds back every other frame of a picture that changes all over, or over much of it, frame after frame: such a
/// change (a dissolve, a camera move, rain on the glass, a crowd walking across the stage) is shown about 30 times a second
/// while the frame loop runs at 60.</summary>
/// <remarks>
/// On software GL a whole picture costs the CPU about a whole screen per quad layer, and a part drawn again costs its share of
/// that, so the rate of a large change is most of what it costs, and a reader sees no difference between 30 and 60 pictures a
/// second of it. The first such frame after a still or slightly changed one is shown at once, so a change that starts with a
/// press shows as promptly as before.
/// </remarks>
internal sealed class WholeChangePace
{
    // Under two frames of the loop's 60, so every other frame is shown even when the frames come a little early.
    internal const double Interval = 0.025;

    /// <summary>The share of a target a changed part covers from which the change is paced as a whole one is.</summary>
    internal const float LargePart = 0.25f;

    // Shown frames in a row drawn whole for a change of their picture: about a quarter second at 30 a second.
    private const int RunBeforeReduced = 8;

    private int wholeRun;
    private int largeRun;
    private double lastShown = double.NegativeInfinity;

    /// <summary>True once enough shown frames in a row were whole changes, until a frame is not one.</summary>
    public bool Continues => wholeRun >= RunBeforeReduced;

    /// <summary>True when this frame, which would be drawn because its picture changed, is to wait for a later one.</summary>
    /// <param name="now">The frame's time in seconds.</param>
    /// <param name="changed">The frame differs from the one shown for no reason but its own picture (no damage, resize or focus change).</param>
    /// <param name="large">The frame would be drawn whole, or in changed parts of which one covers <see cref="LargePart"/> of its target or more.</param>
    public bool Holds(double now, bool changed, bool large) => changed && large && largeRun > 0 && now - lastShown < Interval;

    /// <summary>Notes a frame that was drawn and shown.</summary>
    /// <param name="now">The frame's time in seconds.</param>
    /// <param name="changed">As for <see cref="Holds"/>.</param>
    /// <param name="whole">The frame was drawn whole.</param>
    /// <param name="large">As for <see cref="Holds"/>.</param>
    public void Shown(double now, bool changed, bool whole, bool large)
    {
        wholeRun = changed && whole ? wholeRun + 1 : 0;
        largeRun = changed && large ? largeRun + 1 : 0;
        lastShown = now;
    }

    /// <summary>Notes a frame whose picture matched the one shown.</summary>
    public void Still()
    {
        wholeRun = 0;
        largeRun = 0;
    }
}
