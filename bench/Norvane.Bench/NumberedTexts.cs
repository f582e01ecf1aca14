using BrisalNovel.Actions;

namespace Norvane.Bench;

/// <summary>A two-line text for every id up to the count, as a dialogue line of the story has.</summary>
/// <remarks>Made once, as the game reads its language table at start-up: a look-up gives the text it holds.</remarks>
internal sealed class NumberedTexts(int count) : ILanguageText
{
    private readonly string[] texts = Enumerable.Range(0, count + 1)
        .Select(id => $"Line {id} of the benchmark story, long enough to wrap once.\nIts second line.")
        .ToArray();

    public string ToLanguage(int id) => texts[id];
}
