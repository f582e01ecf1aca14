using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A gallery scene of a character's collection: locked until the story unlocked it, then replayed in gallery play.</summary>
public sealed class GallerySlot : UnlockableCollectionSlot<Gallery, GalleryArchive>
{
    private const int QuestionId = 59;

    private readonly SettingsStore settings;

    /// <summary>Made by the item's scope with the stage manager the slot replays through, and the settings store that holds the unlocks.</summary>
    public GallerySlot(StageManager stageManager, SettingsStore settings) : base(stageManager, QuestionId)
    {
        this.settings = settings;
    }

    protected override GalleryArchive? FindArchive(Gallery data) =>
        settings.Settings?.GalleryUnlocks.GetValueOrDefault(data.Id);

    protected override (int NameId, string SpriteName) EntryOf(Gallery data) => (data.NameId, data.SpriteName);

    // Gallery play from the scene's stage.
    protected override Task Replay(TemplateInfo? stage, GalleryArchive record) => StageManager.LoadGallery(stage, record);
}
