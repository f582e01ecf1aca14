namespace BrisalNovel.Actions;

/// <summary>The text of a text id in the current language.</summary>
public interface ILanguageText
{
    /// <summary>The id's text; "MissingString" when the table has none.</summary>
    string ToLanguage(int id);
}
