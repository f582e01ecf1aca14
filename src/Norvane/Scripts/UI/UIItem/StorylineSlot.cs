using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>A storyline of a character's collection: locked until the story unlocked it, then replayed in normal play.</summary>
public sealed class StorylineSlot : UnlockableCollectionSlot<StorylineData, StorylineArchive>
{
    private const int QuestionId = 91;

    private readonly SettingsStore settings;

    /// <summary>Made by the item's scope with the stage manager the slot replays through, and the settings store that holds the unlocks.</summary>
    public StorylineSlot(StageManager stageManager, SettingsStore settings) : base(stageManager, QuestionId)
    {
        this.settings = settings;
    }

    protected override StorylineArchive? FindArchive(StorylineData data) =>
        settings.Settings?.StorylineUnlocks.GetValueOrDefault(data.Id);

    protected override (int NameId, string SpriteName) EntryOf(StorylineData data) => (data.NameId, data.SpriteName);

    // Normal play from the storyline's stage.
    protected override Task Replay(TemplateInfo? stage, StorylineArchive record) => StageManager.LoadStoryline(stage, record);
}
