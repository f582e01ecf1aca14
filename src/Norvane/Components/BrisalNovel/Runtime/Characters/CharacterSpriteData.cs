using System.Numerics;
using Norvane.Engine.Rendering;

namespace BrisalNovel.Characters;

/// <summary>One sprite of a character and where it sits in the character.</summary>
public sealed class CharacterSpriteData
{
    public Sprite? Sprite { get; set; }

    /// <summary>The sprite's local position in the character.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Added to the renderer's sorting order; used by dynamic sprites.</summary>
    public int SortingOrder { get; set; }
}
