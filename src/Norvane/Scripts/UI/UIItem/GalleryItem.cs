using Norvane.Scripts.Config;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The collection page's gallery tab: the character's gallery scenes in the gallery's order.</summary>
public sealed class GalleryItem : CollectionListItem
{
    [UIFieldInit("GalleryPool")]
    private UIItemPool? galleryPool_UIItemPool = null;

    /// <inheritdoc/>
    public override UIItemPool? Pool => galleryPool_UIItemPool;

    // Scenes limited to a special-support language the game lacks are left out.
    protected override void Fill(CollectionData collection)
    {
        var supplied = GameInternalSettings.Instance?.LanguageSpecialSupply ?? [];
        var entries = (GalleryConfig.Instance?.Galleries ?? [])
            .Where(g => collection.GalleryIds.Contains(g.Id))
            .Where(g => !g.EnableSpecialSupportLanguage || supplied.Contains(g.SpecialSupportLanguage))
            .ToList();
        galleryPool_UIItemPool?.UpdateList<Gallery, GallerySlot>(entries);
    }
}
