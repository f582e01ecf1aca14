using Norvane.Engine.Assets;

namespace BrisalNovel.Characters;

/// <summary>A story character: its id, its name id and the other name ids that designate it.</summary>
public sealed class Character : Asset
{
    /// <summary>The character id.</summary>
    public int Id { get; set; }

    /// <summary>The text id of the character's name.</summary>
    public int NameId { get; set; }

    /// <summary>Further name ids that also designate the character as speaker.</summary>
    public List<int> Aliases { get; set; } = new();
}
