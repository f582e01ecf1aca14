namespace BrisalNovel.Characters;

/// <summary>What differs between a character's age groups.</summary>
public sealed class CharacterDiffData
{
    public List<CharacterOffset> Offsets { get; set; } = new();
}
