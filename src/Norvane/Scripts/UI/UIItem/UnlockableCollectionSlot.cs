using Norvane.Engine.Tasks;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A collection slot that stays locked until the story unlocked its entry, then asks and replays from the unlock record.</summary>
public abstract class UnlockableCollectionSlot<TData, TArchive> : CollectionListSlot, IUIPool<TData>
    where TArchive : class, IUnlockRecord
{
    private readonly int replayQuestionId;

    private TArchive? archive;

    /// <summary>Made by the item's scope with the stage manager the slot replays through and the text id of its replay question.</summary>
    protected UnlockableCollectionSlot(StageManager stageManager, int questionId) : base(stageManager)
    {
        replayQuestionId = questionId;
    }

    /// <summary>The unlock record of the entry the slot was last filled with, or none.</summary>
    public TArchive? Archive => archive;

    /// <summary>Whether the slot's record unlocks it.</summary>
    public bool Unlocked => archive is { Unlocked: true };

    /// <inheritdoc/>
    public void PoolSetData(TData data, int index)
    {
        archive = FindArchive(data);
        if (Unlocked)
        {
            var (nameId, spriteName) = EntryOf(data);
            ShowEntry(nameId, spriteName);
        }
        else
        {
            ShowLocked();
        }
    }

    /// <summary>Asks, then replays the unlocked entry; a locked slot does nothing.</summary>
    public override void OnClick()
    {
        if (archive is not { Unlocked: true } unlocked)
        {
            return;
        }
        Ask(replayQuestionId, () => Replay((unlocked.StageId ?? "").ToStageTemplateInfo(), unlocked).Forget());
    }

    /// <summary>The entry's unlock record in the player's settings, or none.</summary>
    protected abstract TArchive? FindArchive(TData data);

    /// <summary>The entry's title text id and thumbnail sprite name.</summary>
    protected abstract (int NameId, string SpriteName) EntryOf(TData data);

    /// <summary>Replays from the record on the stage of its <see cref="IUnlockRecord.StageId"/>; the slot does not wait for it.</summary>
    protected abstract Task Replay(TemplateInfo? stage, TArchive record);
}
