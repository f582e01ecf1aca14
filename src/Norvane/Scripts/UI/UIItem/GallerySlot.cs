using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A gallery scene of a character's collection: locked until the story unlocked it, then replayed in gallery play.</summary>
public sealed class GallerySlot : CollectionListSlot, IUIPool<Gallery>
{
    private const int QuestionId = 59;

    private GalleryArchive? archive;

    /// <summary>Made by the item's scope with the stage manager the slot replays through.</summary>
    public GallerySlot(StageManager stageManager) : base(stageManager)
    {
    }

    /// <summary>The unlock record of the entry the slot was last filled with, or none.</summary>
    public GalleryArchive? Archive => archive;

    /// <summary>Whether the slot's record unlocks it.</summary>
    public bool Unlocked => archive is { Unlocked: true };

    /// <inheritdoc/>
    public void PoolSetData(Gallery data, int index)
    {
        archive = GameLifetimeScope.Instance?.GameSettings?.GalleryUnlocks.GetValueOrDefault(data.Id);
        if (Unlocked)
        {
            ShowEntry(data.NameId, data.SpriteName);
        }
        else
        {
            ShowLocked();
        }
    }

    /// <summary>Asks, then replays the unlocked scene in gallery play from its stage; a locked slot does nothing.</summary>
    public override void OnClick()
    {
        if (archive is not { Unlocked: true } unlocked)
        {
            return;
        }
        Ask(QuestionId, () => StageManager.LoadGallery((unlocked.StageId ?? "").ToStageTemplateInfo(), unlocked).Forget());
    }
}
