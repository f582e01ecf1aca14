using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A collection slot that stays locked until the story unlocked its entry, then asks and replays from the unlock record.</summary>
public abstract class UnlockableCollectionSlot<TData, TArchive> : CollectionListSlot, IUIPool<TData>
    where TArchive : class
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
    public bool Unlocked => archive is not null && IsUnlocked(archive);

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
        if (archive is not { } unlocked || !IsUnlocked(unlocked))
        {
            return;
        }
        Ask(replayQuestionId, () => Replay(unlocked));
    }

    /// <summary>The entry's unlock record in the player's settings, or none.</summary>
    protected abstract TArchive? FindArchive(TData data);

    /// <summary>Whether the record unlocks the entry.</summary>
    protected abstract bool IsUnlocked(TArchive record);

    /// <summary>The entry's title text id and thumbnail sprite name.</summary>
    protected abstract (int NameId, string SpriteName) EntryOf(TData data);

    /// <summary>Starts the replay from the record; runs detached.</summary>
    protected abstract void Replay(TArchive record);
}
