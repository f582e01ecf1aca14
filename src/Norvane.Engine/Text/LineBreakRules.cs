namespace Norvane.Engine.Text;

/// <summary>Where a line may break: after spaces, between ideographs, never before closing or after opening punctuation.</summary>
public static class LineBreakRules
{
    // Characters that may not begin a line.
    private const string NoBreakBefore = "!),.:;?]}¢°·’”‰′″℃、。〃〉》」』】〕〗〙〛！＂％＇），．：；？］｝｡｣､･ｰﾞﾟ…‥ー々ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";

    // Characters that may not end a line.
    private const string NoBreakAfter = "([{£¥‘“〈《「『【〔〖〘〚（［｛｢￡￥＄";

    /// <summary>East Asian wide characters: ideographs, kana, hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int c) =>
        c is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0x303E) or (>= 0x3041 and <= 0x33FF)
            or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xA000 and <= 0xA4CF)
            or (>= 0xAC00 and <= 0xD7A3) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F)
            or (>= 0xFF00 and <= 0xFF60) or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);

    public static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000 or 0xA0;

    /// <summary>Whether a line may end after <paramref name="before"/> and the next begin with <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(after) || Contains(NoBreakBefore, after) || Contains(NoBreakAfter, before))
        {
            return false;
        }
        if (IsSpace(before))
        {
            return true;
        }
        if (IsWide(before) || IsWide(after))
        {
            return true;
        }
        return before == '-' && char.IsLetterOrDigit((char)after);
    }

    private static bool Contains(string set, int c) => c <= char.MaxValue && set.Contains((char)c);
}
