namespace Norvane.Scripts.Config;

/// <summary>One collection of the older collection page: its main picture and the storylines, gallery scenes and side stories it groups.</summary>
public sealed class CollectionData
{
    /// <summary>The main sprite's name.</summary>
    public string MainSpriteName = "";

    public HashSet<int> StorylineIds = new();

    public HashSet<int> GalleryIds = new();

    public HashSet<int> SideStoryIds = new();
}
