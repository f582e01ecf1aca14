namespace Norvane.Scripts.Config;

/// <summary>One storyline: its id, name and picture.</summary>
public sealed class StorylineData
{
    public int Id;

    /// <summary>The text id of the storyline's name.</summary>
    public int NameId;

    /// <summary>The picture's sprite name.</summary>
    public string SpriteName = "";
}
