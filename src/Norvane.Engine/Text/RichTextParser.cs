/*
 * Splits marked-up text into the characters to show and one style for each, in a single pass from
 * left to right. Parse and WithoutTags both find tags through FindTag, so the visible length and
 * the parsed text agree on what counts as a tag. Between tags, Parse copies the run of text with
 * the style then in force, which it holds as a bold depth and a stack of colours. Nothing is kept
 * between calls, and malformed markup is shown or dropped instead of raising an error.
 */
using System.Globalization;
using System.Text;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Text;

/// <summary>Takes the markup out of a text: every tag of the form &lt;name…&gt; or &lt;/name…&gt; is markup; colour and bold tags also style what they enclose.</summary>
public static class RichTextParser
{
    /// <summary>The characters shown and their styles; without rich text the whole text is shown as it is.</summary>
    public static RichText Parse(string? source, bool richText = true)
    {
        if (string.IsNullOrEmpty(source))
        {
            return RichText.Empty;
        }
        if (!richText)
        {
            // The array's default styles mean no colour and no bold, and it still holds one style
            // per UTF-16 unit.
            return new RichText(source, new CharStyle[source.Length]);
        }
        var plain = new StringBuilder(source.Length);
        var styles = new List<CharStyle>(source.Length);
        // Holds the colour in force before each open colour tag, so that the closing tag can
        // restore it.
        var colors = new Stack<(bool Has, Color Color)>();
        var current = (Has: false, Color: Color.White);
        // A depth, not a flag: in "<b>a<b>b</b>c</b>" the c is still bold, because one level
        // remains open.
        var bold = 0;
        var at = 0;
        // For "a<b>c</b>" the first tag is at 1 with length 3, so "a" is appended plain and at
        // becomes 4; the next is at 5, so "c" is appended bold.
        for (var index = FindTag(source, 0, out var length); index >= 0; index = FindTag(source, at, out length))
        {
            Append(source, at, index - at, new CharStyle(current.Has, current.Color, bold > 0), plain, styles);
            at = index + length;
            // Drops the angle brackets. FindTag guarantees a letter after the optional slash, so
            // the body is never empty here.
            var body = source.AsSpan(index + 1, length - 2);
            var closing = body[0] == '/';
            if (closing)
            {
                body = body[1..];
            }
            var name = Name(body, out var value);
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                // A stray closing tag stops at zero; a negative depth would swallow the next
                // opening tag.
                bold = closing ? Math.Max(0, bold - 1) : bold + 1;
            }
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                if (closing)
                {
                    // A closing tag with nothing open falls back to no colour, which leaves the
                    // label's own.
                    current = colors.Count > 0 ? colors.Pop() : (false, Color.White);
                }
                else
                {
                    // Pushed even when the colour can't be read, so that the matching closing tag
                    // pops this entry and not an outer one.
                    colors.Push(current);
                    if (TryParseColor(value, out var color))
                    {
                        current = (true, color);
                    }
                }
            }
        }
        // The text after the last tag, or the whole text when there is no tag.
        Append(source, at, source.Length - at, new CharStyle(current.Has, current.Color, bold > 0), plain, styles);
        return new RichText(plain.ToString(), styles.ToArray());
    }

    /// <summary>The number of characters shown once every tag is taken out; 0 for an empty text.</summary>
    public static int VisibleLength(string? source) => string.IsNullOrEmpty(source) ? 0 : WithoutTags(source).Length;

    /// <summary>The text with every tag taken out.</summary>
    public static string WithoutTags(string source)
    {
        var at = 0;
        var index = FindTag(source, 0, out var length);
        if (index < 0)
        {
            // Without tags the same string is returned and nothing is allocated.
            return source;
        }
        var plain = new StringBuilder(source.Length);
        for (; index >= 0; index = FindTag(source, at, out length))
        {
            plain.Append(source, at, index - at);
            at = index + length;
        }
        return plain.Append(source, at, source.Length - at).ToString();
    }

    /// <summary>Where the first tag at or after <paramref name="from"/> starts, or -1: a '&lt;', an optional '/', a letter, and anything up to the next '&gt;'.</summary>
    public static int FindTag(string source, int from, out int length)
    {
        // A '<' that starts no tag, as in "1 < 2", is passed over and stays in the text.
        for (var i = source.IndexOf('<', from); i >= 0; i = source.IndexOf('<', i + 1))
        {
            var name = i + 1 < source.Length && source[i + 1] == '/' ? i + 2 : i + 1;
            if (name < source.Length && char.IsAsciiLetter(source[name]))
            {
                // The first '>' ends the tag even if another '<' comes before it, so "<b <i>" is
                // one tag of length 6.
                var end = source.IndexOf('>', name + 1);
                if (end < 0)
                {
                    // No later '<' can find a closing '>' either.
                    break;
                }
                length = end - i + 1;
                return i;
            }
        }
        length = 0;
        return -1;
    }

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name, quoted or not.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        // Spaces go first so that the quotes are outermost when they are trimmed.
        text = text.Trim().Trim('"').Trim('\'');
        color = Color.White;
        if (text.Length > 0 && text[0] == '#')
        {
            var hex = text[1..];
            // Fails on a lone '#', on characters that aren't hex digits and on more digits than a
            // uint holds.
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }
            // The digit count picks the layout, since the number alone can't tell "#00F" from
            // "#00000F".
            switch (hex.Length)
            {
                case 3:
                    color = new Color(Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                    return true;
                case 4:
                    color = new Color(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                    return true;
                case 6:
                    color = new Color(Byte(v >> 16), Byte(v >> 8), Byte(v));
                    return true;
                case 8:
                    color = new Color(Byte(v >> 24), Byte(v >> 16), Byte(v >> 8), Byte(v));
                    return true;
                default:
                    return false;
            }
        }
        Color? named = text.ToString().ToLowerInvariant() switch
        {
            "black" => Color.Black,
            "white" => Color.White,
            "red" => new Color(1f, 0f, 0f),
            "green" => new Color(0f, 1f, 0f),
            "blue" => new Color(0f, 0f, 1f),
            "yellow" => new Color(1f, 1f, 0f),
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.63f, 0.125f, 0.94f),
            _ => null,
        };
        if (named is null)
        {
            return false;
        }
        color = named.Value;
        return true;
    }

    /// <summary>
    /// Multiplying by 17 repeats the hex digit, so "#F80" equals "#FF8800": 8 becomes 136, or about
    /// 0.533.
    /// </summary>
    private static float Nibble(uint v) => (v & 0xF) * 17 / 255f;

    private static float Byte(uint v) => (v & 0xFF) / 255f;

    private static string Name(ReadOnlySpan<char> body, out ReadOnlySpan<char> value)
    {
        var end = 0;
        while (end < body.Length && char.IsAsciiLetter(body[end]))
        {
            end++;
        }
        var rest = body[end..].TrimStart();
        // Only an '=' right after the name, spaces aside, gives a value; "color = red" yields "
        // red", which the colour parser trims.
        value = rest.Length > 0 && rest[0] == '=' ? rest[1..] : ReadOnlySpan<char>.Empty;
        return body[..end].ToString();
    }

    /// <summary>
    /// Adds text and styles together, which keeps the two the same length; adjacent tags give a
    /// zero length and add nothing.
    /// </summary>
    private static void Append(string source, int start, int length, CharStyle style, StringBuilder plain, List<CharStyle> styles)
    {
        if (length <= 0)
        {
            return;
        }
        plain.Append(source, start, length);
        for (var i = 0; i < length; i++)
        {
            styles.Add(style);
        }
    }
}
