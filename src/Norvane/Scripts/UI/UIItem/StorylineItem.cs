/*
 * Filters the configured storylines down to the ids in the collection and hands them to the pool,
 * whose slots each look up their own unlock state.
 */
using Norvane.Scripts.Config;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The collection page's storyline tab: the character's storylines by id.</summary>
public sealed class StorylineItem : CollectionListItem
{
    [UIFieldInit("StorylinePool")]
    private UIItemPool? storylinePool_UIItemPool = null;

    /// <inheritdoc/>
    public override UIItemPool? Pool => storylinePool_UIItemPool;

    // In ascending id.
    protected override void Fill(CollectionData collection)
    {
        var entries = (StorylineConfig.Instance?.StorylineDatas ?? [])
            .Where(p => collection.StorylineIds.Contains(p.Key))
            .OrderBy(p => p.Key)
            .Select(p => p.Value)
            .ToList();
        // Runs for an empty list too, because UpdateList first releases the copies left from the
        // previous fill.
        storylinePool_UIItemPool?.UpdateList<StorylineData, StorylineSlot>(entries);
    }
}
