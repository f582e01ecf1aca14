using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The collection page's side-story tab: the character's side stories by id, or a label when there are none.</summary>
public sealed class SideStoryItem : CollectionListItem
{
    [UIFieldInit("SideStoryPool")]
    private UIItemPool? sideStoryPool_UIItemPool = null;

    [UIFieldInit("Empty")]
    private Text? empty_Text = null;

    [UIFieldInit("Empty")]
    private LanguageTextHandler? empty_LanguageTextHandler = null;

    /// <inheritdoc/>
    public override UIItemPool? Pool => sideStoryPool_UIItemPool;

    /// <summary>The label shown when the character has no side story.</summary>
    public Text? EmptyText => empty_Text;

    // In ascending id, or the empty label in place of the pool.
    protected override void Fill(CollectionData collection)
    {
        var entries = (SideStoryConfig.Instance?.SideStoryDatas ?? [])
            .Where(p => collection.SideStoryIds.Contains(p.Key))
            .OrderBy(p => p.Key)
            .Select(p => p.Value)
            .ToList();
        var any = entries.Count > 0;
        if (any)
        {
            sideStoryPool_UIItemPool?.UpdateList<SideStoryData, SideStorySlot>(entries);
        }
        sideStoryPool_UIItemPool?.SceneObject.SetActiveEx(any);
        empty_Text?.GameObject.SetActiveEx(!any);
        if (!any)
        {
            empty_LanguageTextHandler?.ShowLanguage(false);
        }
    }
}
