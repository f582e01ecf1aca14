using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The collection page's gallery tab: the character's gallery scenes in the gallery's order.</summary>
public sealed class GalleryItem : UIItemPresenter
{
    [UIFieldInit("GalleryPool")]
    private UIItemPool? GalleryPool_UIItemPool = null;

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
    public UIItemPool? Pool => GalleryPool_UIItemPool;

    /// <summary>Lists the collection's gallery scenes, leaving out those limited to a special-support language the game lacks; without a collection record the list stays as it was.</summary>
    public void RefreshList()
    {
        if (CollectionConfig.Instance?.TryGetCollectionData(characterId, out var collection) != true)
        {
            return;
        }
        var supplied = GameInternalSettings.Instance?.LanguageSpecialSupply ?? [];
        var entries = (GalleryConfig.Instance?.Galleries ?? [])
            .Where(g => collection!.GalleryIds.Contains(g.Id))
            .Where(g => !g.EnableSpecialSupportLanguage || supplied.Contains(g.SpecialSupportLanguage))
            .ToList();
        GalleryPool_UIItemPool?.UpdateList<Gallery, GallerySlot>(entries);
    }
}
