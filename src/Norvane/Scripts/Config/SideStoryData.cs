namespace Norvane.Scripts.Config;

/// <summary>One side story: the stage it plays, its name and its picture.</summary>
public sealed class SideStoryData
{
    /// <summary>The id of the stage the side story plays.</summary>
    public string StageId = "";

    /// <summary>The text id of the side story's name.</summary>
    public int NameId;

    /// <summary>The picture's sprite name.</summary>
    public string SpriteName = "";
}
