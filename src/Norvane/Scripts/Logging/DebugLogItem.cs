namespace Norvane.Scripts.Logging;

/// <summary>One line of the console history.</summary>
/// <param name="Message">Shown by its text form; none shows as empty.</param>
/// <param name="Color">Rich-text colour of the line ("#" and six hex digits); none writes the text plainly.</param>
/// <param name="FrameCount">Engine frame number when the item was made.</param>
/// <param name="Time">Game clock in seconds (scaled, since start) when the item was made.</param>
/// <param name="DisplayFrameCount">Whether the line shows the frame number.</param>
public readonly record struct DebugLogItem(object? Message, string? Color, int FrameCount, float Time, bool DisplayFrameCount);
