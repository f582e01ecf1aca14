namespace Norvane.Smoke;

/// <summary>
/// The lines a player read, told apart by their text: a press that shows the same line again adds nothing, nor does
/// a line grabbed part-typed and again in full, or a line's second part joined to its first.
/// </summary>
public sealed class LinesRead
{
    private readonly List<TextMask> seen = new();

    public int Count => seen.Count;

    /// <summary>Adds the text when it is new; true when it was.</summary>
    public bool Add(TextMask text)
    {
        if (seen.Any(text.IsWithin))
        {
            return false;
        }
        var grown = seen.FindIndex(s => s.IsWithin(text));
        if (grown >= 0)
        {
            seen[grown] = text;
            return false;
        }
        seen.Add(text);
        return true;
    }
}
