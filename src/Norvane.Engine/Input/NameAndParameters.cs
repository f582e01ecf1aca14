/*
 * Parses entries with optional parameters in parentheses into a name and a dictionary of texts.
 * ParseList cuts a list into items and hands each to Parse. Values stay text until GetFloat or
 * GetInt asks for one, so a value that is not a number fails there and not during parsing.
 */
using System.Globalization;

namespace Norvane.Engine.Input;

/// <summary>A name with optional parameters, as interactions and composites are written: "Press(behavior=1)", "Tap,Hold(duration=1)".</summary>
internal sealed class NameAndParameters
{
    private readonly Dictionary<string, string> parameters;

    private NameAndParameters(string name, Dictionary<string, string> parameters)
    {
        Name = name;
        this.parameters = parameters;
    }

    public string Name { get; }

    public static NameAndParameters Parse(string text)
    {
        var open = text.IndexOf('(');
        var parameters = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (open < 0)
        {
            return new NameAndParameters(text.Trim(), parameters);
        }
        // Also ensures that the last ')' lies after the '(', which the slice below relies on.
        if (!text.TrimEnd().EndsWith(')'))
        {
            throw new FormatException($"Missing ')' in \"{text}\".");
        }
        var inner = text[(open + 1)..text.LastIndexOf(')')];
        foreach (var pair in inner.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = pair.IndexOf('=');
            // Catches both a missing '=' (-1) and an empty name (0).
            if (eq <= 0)
            {
                throw new FormatException($"Parameter \"{pair}\" in \"{text}\" is not name=value.");
            }
            parameters[pair[..eq].Trim()] = pair[(eq + 1)..].Trim();
        }
        return new NameAndParameters(text[..open].Trim(), parameters);
    }

    /// <summary>Splits a list at the commas or semicolons that stand outside parentheses.</summary>
    public static List<NameAndParameters> ParseList(string text)
    {
        var list = new List<NameAndParameters>();
        var depth = 0;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            var end = i == text.Length;
            // A comma is assumed past the end, so the last item is closed like the others: in
            // "Tap,Hold(duration=1)" the cuts fall at 3 and 20.
            var c = end ? ',' : text[i];
            depth += c == '(' ? 1 : c == ')' ? -1 : 0;
            if ((c == ',' || c == ';') && depth == 0)
            {
                var item = text[start..i].Trim();
                // Empty items are dropped, so an empty text gives an empty list.
                if (item.Length > 0)
                {
                    list.Add(Parse(item));
                }
                start = i + 1;
            }
        }
        return list;
    }

    public float GetFloat(string name, float fallback)
    {
        if (!parameters.TryGetValue(name, out var text))
        {
            return fallback;
        }
        // The invariant culture makes "0.5" parse the same under any regional setting.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"Parameter {name}={text} of {Name} is not a number.");
    }

    /// <summary>
    /// The cast drops the fraction: 1.9 gives 1.
    /// </summary>
    public int GetInt(string name, int fallback) => (int)GetFloat(name, fallback);
}
