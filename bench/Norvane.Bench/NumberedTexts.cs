using BrisalNovel.Actions;

namespace Norvane.Bench;

/// <summary>A two-line text for every id, as a dialogue line of the story has.</summary>
internal sealed class NumberedTexts : ILanguageText
{
    public string ToLanguage(int id) => $"Line {id} of the benchmark story, long enough to wrap once.\nIts second line.";
}
