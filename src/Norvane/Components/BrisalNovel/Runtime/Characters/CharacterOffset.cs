using System.Numerics;

namespace BrisalNovel.Characters;

/// <summary>The stage offset of a character in one age group.</summary>
public sealed class CharacterOffset
{
    /// <summary>A <see cref="CharacterGroups"/> value.</summary>
    public int CharacterGroupEnum { get; set; }

    /// <summary>Authoring only; not read.</summary>
    public int CharacterSubGroupEnum { get; set; }

    public Vector2 Position { get; set; }
}
