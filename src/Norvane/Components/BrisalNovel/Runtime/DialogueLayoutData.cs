using Norvane.Engine.Text;

namespace BrisalNovel;

/// <summary>Text alignment of a full-screen line.</summary>
public sealed class DialogueLayoutData
{
    /// <summary>A new record with the defaults: not enabled, centred, middle.</summary>
    // A fresh record each time, so lines never share (and change) one another's layout.
    public static DialogueLayoutData Default => new();

    /// <summary>Apply the alignment when the line is shown.</summary>
    public bool Enabled { get; set; }

    public TextHorizontalAlignment NvlHorizontalAlignment { get; set; } = TextHorizontalAlignment.Center;

    public TextVerticalAlignment NvlVerticalAlignment { get; set; } = TextVerticalAlignment.Middle;
}
