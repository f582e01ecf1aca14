using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A storyline of a character's collection: locked until the story unlocked it, then replayed in normal play.</summary>
public sealed class StorylineSlot : CollectionListSlot, IUIPool<StorylineData>
{
    private const int QuestionId = 91;

    private StorylineArchive? archive;

    /// <summary>Made by the item's scope with the stage manager the slot replays through.</summary>
    public StorylineSlot(StageManager stageManager) : base(stageManager)
    {
    }

    /// <summary>The unlock record of the entry the slot was last filled with, or none.</summary>
    public StorylineArchive? Archive => archive;

    /// <summary>Whether the slot's record unlocks it.</summary>
    public bool Unlocked => archive is { Unlocked: true };

    /// <inheritdoc/>
    public void PoolSetData(StorylineData data, int index)
    {
        archive = GameLifetimeScope.Instance?.GameSettings?.StorylineUnlocks.GetValueOrDefault(data.Id);
        if (Unlocked)
        {
            ShowEntry(data.NameId, data.SpriteName);
        }
        else
        {
            ShowLocked();
        }
    }

    /// <summary>Asks, then replays the unlocked storyline in normal play from its stage; a locked slot does nothing.</summary>
    public override void OnClick()
    {
        if (archive is not { Unlocked: true } unlocked)
        {
            return;
        }
        Ask(QuestionId, () => StageManager.LoadStoryline((unlocked.StageId ?? "").ToStageTemplateInfo(), unlocked).Forget());
    }
}
