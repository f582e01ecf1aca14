using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The one text lookup every subsystem uses: a text id to its text in the player's language.</summary>
public static class LanguageLocalizationConfigExtensions
{
    /// <summary>The text of an id the current language's map lacks.</summary>
    public const string MissingString = "MissingString";

    private static readonly Dictionary<int, string> noTexts = new();

    /// <summary>The map of the player's language: the Chinese one when it is <see cref="LanguageEnum.Chs"/>, the English one for any other value.</summary>
    /// <remarks>Empty while start-up has no language table (its load failed and was logged).</remarks>
    /// <exception cref="InvalidOperationException">No root scope runs yet.</exception>
    public static Dictionary<int, string> GetLanguageDictionary()
    {
        var scope = GameLifetimeScope.Instance
            ?? throw new InvalidOperationException("Texts are read through the running root scope, which has not started.");
        if (scope.Language is not { } language)
        {
            return noTexts;
        }
        return scope.GameSettings?.LanguageEnum == LanguageEnum.Chs ? language.Chs : language.En;
    }

    /// <summary>The id's text in the player's language, or "MissingString" when that language has none for it.</summary>
    public static string ToLanguage(this int textId) =>
        GetLanguageDictionary().TryGetValue(textId, out var text) ? text : MissingString;
}
