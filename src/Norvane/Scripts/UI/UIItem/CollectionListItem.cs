using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A tab of the collection page that lists one kind of a character's entries once the collection records are loaded.</summary>
public abstract class CollectionListItem : UIItemPresenter
{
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
    public abstract UIItemPool? Pool { get; }

    /// <summary>Rebuilds the list from the character's collection record; without one the tab stays as it was.</summary>
    public void RefreshList()
    {
        if (CollectionConfig.Instance?.TryGetCollectionData(characterId, out var collection) != true)
        {
            return;
        }
        Fill(collection!);
    }

    /// <summary>Fills the tab with the entries the collection names.</summary>
    protected abstract void Fill(CollectionData collection);
}
