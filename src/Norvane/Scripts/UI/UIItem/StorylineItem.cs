using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The collection page's storyline tab: the character's storylines by id.</summary>
public sealed class StorylineItem : UIItemPresenter
{
    [UIFieldInit("StorylinePool")]
    private UIItemPool? StorylinePool_UIItemPool = null;

    private int characterId;

    /// <summary>The character's collection id; setting it rebuilds the list.</summary>
    public int CharacterId
    {
        get => characterId;
        set
        {
            characterId = value;
            CollectionRecords.RebuildWhenLoaded(RefreshList).Forget();
        }
    }

    /// <summary>The slot pool.</summary>
    public UIItemPool? Pool => StorylinePool_UIItemPool;

    /// <summary>Lists the collection's storylines in ascending id; without a collection record the list stays as it was.</summary>
    public void RefreshList()
    {
        if (CollectionConfig.Instance?.TryGetCollectionData(characterId, out var collection) != true)
        {
            return;
        }
        var entries = (StorylineConfig.Instance?.StorylineDatas ?? [])
            .Where(p => collection!.StorylineIds.Contains(p.Key))
            .OrderBy(p => p.Key)
            .Select(p => p.Value)
            .ToList();
        StorylinePool_UIItemPool?.UpdateList<StorylineData, StorylineSlot>(entries);
    }
}
