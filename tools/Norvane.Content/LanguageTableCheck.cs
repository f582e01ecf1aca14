/*
 * Compares the text ids of the two languages in the language file. Check runs ReadIds on each
 * language, which collects the ids that parse and reports bad members as it goes, then compares
 * the two sets in both directions. The comparison needs both sets, so it is skipped when a
 * language is missing or is not an object. Nothing is returned; faults go into the errors
 * collection.
 */
using System.Globalization;
using System.Text.Json;

namespace Norvane.Content;

/// <summary>Checks the language table: the objects "Chs" and "En", decimal integer ids, text values, and every id in both languages.</summary>
public sealed class LanguageTableCheck : IJsonCheck
{
    public const string Path = "bundles/language_config/language.json";

    private static readonly string[] Languages = ["Chs", "En"];

    public bool AppliesTo(SourceFile file) => file.RelativePath == Path;

    public void Check(SourceFile file, JsonElement root, ICollection<ContentError> errors)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file.FullPath, "$", "the language table is an object of languages"));
            return;
        }
        var tables = new Dictionary<string, HashSet<int>>();
        foreach (var language in Languages)
        {
            if (!root.TryGetProperty(language, out var table) || table.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new ContentError(file.FullPath, language, "an object of texts by id is required"));
                continue;
            }
            tables[language] = ReadIds(file, language, table, errors);
        }
        // Both sets must exist past here, or looking up the absent one would throw; its absence is
        // already reported above.
        if (tables.Count < Languages.Length)
        {
            return;
        }
        foreach (var language in Languages)
        {
            foreach (var other in Languages.Where(l => l != language))
            {
                // With Chs holding 1 and 2 and En holding 2 and 3, the first pass reports Chs.3
                // and the second En.1. Sorting keeps the reports in a steady order, since a hash
                // set promises none.
                foreach (var id in tables[other].Where(id => !tables[language].Contains(id)).Order())
                {
                    errors.Add(new ContentError(file.FullPath, $"{language}.{id}", $"missing: {other} has a text for this id"));
                }
            }
        }
    }

    private static HashSet<int> ReadIds(SourceFile file, string language, JsonElement table, ICollection<ContentError> errors)
    {
        var ids = new HashSet<int>();
        foreach (var member in table.EnumerateObject())
        {
            var field = $"{language}.{member.Name}";
            if (!int.TryParse(member.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                errors.Add(new ContentError(file.FullPath, field, "a text id is a decimal integer"));
            }
            else if (!ids.Add(id))
            {
                // Different spellings of one number count as the same id: 7 and 07 both parse to
                // 7, and the second is reported.
                errors.Add(new ContentError(file.FullPath, field, "the id is given twice"));
            }
            if (member.Value.ValueKind != JsonValueKind.String)
            {
                errors.Add(new ContentError(file.FullPath, field, "a text is a string"));
            }
        }
        return ids;
    }
}
