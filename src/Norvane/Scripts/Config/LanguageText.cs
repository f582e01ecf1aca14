using BrisalNovel.Actions;

namespace Norvane.Scripts.Config;

/// <summary>The language table of the root scope as the story reads it: a text id's text in the current language.</summary>
public sealed class LanguageText : ILanguageText
{
    /// <inheritdoc/>
    public string ToLanguage(int id) => id.ToLanguage();
}
