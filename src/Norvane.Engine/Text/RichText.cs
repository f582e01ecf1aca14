namespace Norvane.Engine.Text;

/// <summary>A text with its markup taken out: the characters that are shown and the style of each.</summary>
public sealed class RichText
{
    public static readonly RichText Empty = new("", Array.Empty<CharStyle>());

    public RichText(string plain, CharStyle[] styles)
    {
        Plain = plain;
        Styles = styles;
    }

    /// <summary>The text without tags; its indices are the ones the maximum of visible characters counts.</summary>
    public string Plain { get; }

    /// <summary>One style per UTF-16 unit of <see cref="Plain"/>.</summary>
    public CharStyle[] Styles { get; }

    public int Length => Plain.Length;
}
