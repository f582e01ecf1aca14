using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.RegularExpressions;
using Norvane.Engine.Core;
using Norvane.Engine.Text;

namespace Norvane.Scripts.Utilities;

/// <summary>Rich-text helpers and view re-parenting.</summary>
public static partial class UIUtility
{
    // A dialogue line's reveal stops at this mark for a moment.
    private const char PauseChar = '|';

    /// <summary>Moves a rectangle under a parent and stretches it to fill the parent.</summary>
    public static void SetParentStretchedToRootCanvas(RectTransform rect, Transform parent)
    {
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        rect.LocalScale = Vector3.One;
    }

    /// <summary>The first usable entry stepping from <paramref name="i"/> round the list (step 1 down, -1 up), ending with the entry itself; none when none is usable.</summary>
    public static T? FirstUsable<T>(IReadOnlyList<T> entries, int i, int step, Func<T, bool> usable) where T : class
    {
        var n = entries.Count;
        for (var k = 1; k <= n; k++)
        {
            var candidate = entries[((i + step * k) % n + n) % n];
            if (usable(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The length of a text in 16-bit units once every rich-text tag is removed; 0 for none.</summary>
    public static int GetTextLengthWithoutTags(string? text) => RichTextParser.VisibleLength(text);

    /// <summary>The text with every rich-text tag removed; a null or empty text comes back unchanged.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? GetTextWithoutTags(string? text) =>
        string.IsNullOrEmpty(text) ? text : RichTextParser.WithoutTags(text);

    /// <summary>Gives every hex colour tag of the text the code (six or three hex digits, without "#").</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? ReplaceColorCode(string? text, string colorCode)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text;
        }
        // An evaluator, not a replacement pattern, so a code starting with digits can't read as a group number.
        return ColorTagPattern().Replace(text, match => match.Groups[1].Value + colorCode + match.Groups[3].Value);
    }

    /// <summary>Whether the text holds the pause mark; gives the index of the first mark and the text without any.</summary>
    /// <summary>The text without its reveal pause marks, as a line reads once fully shown.</summary>
    public static string WithoutPauseChars(string text) => text.Replace(PauseChar.ToString(), "");

    public static bool HasPauseChar(string text, out string cleanText, out int index)
    {
        index = text.IndexOf(PauseChar);
        if (index < 0)
        {
            cleanText = text;
            return false;
        }
        cleanText = WithoutPauseChars(text);
        return true;
    }

    [GeneratedRegex("(<color=#)([0-9a-fA-F]{6}|[0-9a-fA-F]{3})(>)")]
    private static partial Regex ColorTagPattern();
}
