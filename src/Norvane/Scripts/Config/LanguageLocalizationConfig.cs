using System.Text.Json;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>Every visible text by text id, in Simplified Chinese and in English.</summary>
/// <remarks>Read once at start-up from the language bundle's table; a language change only switches which map is read.</remarks>
public sealed class LanguageLocalizationConfig
{
    public Dictionary<int, string> Chs { get; set; } = new();

    public Dictionary<int, string> En { get; set; } = new();

    /// <summary>
    /// Reads the language table: one object with the members "Chs" and "En", each an object of texts whose member
    /// names are decimal text ids. A missing language stays empty, other members are ignored, and a repeated id keeps its last text.
    /// </summary>
    /// <exception cref="JsonException">The text is not such an object.</exception>
    public static LanguageLocalizationConfig Parse(string json) =>
        JsonSerializer.Deserialize<LanguageLocalizationConfig>(json, PlayerSettingsManager.LanguageSettings)
        ?? throw new JsonException("The language table is null, not an object.");
}
