using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>One backlog row: a speech bubble with the speaker's avatar or name, mirrored right for the player's own lines, or a centred narration text.</summary>
/// <remarks>Rows are recycled, so every fill sets each arrangement another fill may have changed.</remarks>
public sealed class HistoryView_Item2 : BacklogRow
{
    [UIFieldInit("HistoryView_Item2")]
    private HorizontalLayoutGroup? historyView_Item2_HorizontalLayoutGroup = null;

    [UIFieldInit("Content")]
    private HorizontalLayoutGroup? content_HorizontalLayoutGroup = null;

    [UIFieldInit("AsideText")]
    private LayoutElementEx? asideText_LayoutElementEx = null;

    [UIFieldInit("SpeakName")]
    private Text? speakName_Text = null;

    /// <summary>Made by the row's scope with the story service.</summary>
    public HistoryView_Item2(StageManager stageManager)
        : base(stageManager)
    {
    }

    /// <inheritdoc/>
    protected override HorizontalLayoutGroup? RowLayout => historyView_Item2_HorizontalLayoutGroup;

    /// <inheritdoc/>
    protected override GameObject? AsideObject => asideText_LayoutElementEx?.GameObject;

    /// <summary>A spoken line: the bubble with the text, beside the avatar or under the speaker's name.</summary>
    public void RefreshDialogue(string? avatar)
    {
        var own = ShowSpoken(StageManager.CurrentStage?.SelfSpeakerLanguageId);
        if (content_HorizontalLayoutGroup is not null)
        {
            content_HorizontalLayoutGroup.ReverseArrangement = own;
        }
        if (Avatar_Image is not null)
        {
            if (avatar is null)
            {
                Avatar_Image.UnloadSpriteAsync().Forget();
            }
            else
            {
                Avatar_Image.SetSpriteAsync(avatar).Forget();
            }
            Avatar_Image.GameObject.SetActive(avatar is not null);
        }
        if (speakName_Text is not null)
        {
            speakName_Text.Value = History.SpeakerNameId.ToLanguage();
            speakName_Text.GameObject.SetActive(avatar is null);
        }
    }

    /// <summary>Narration: the centred text alone.</summary>
    public void RefreshAside() => ShowAside();

    /// <summary>The stage's capped backlog.</summary>
    protected override IReadOnlyList<StageDialogueHistory> Entries(Stage stage) => stage.DialogueHistoryCapped;

    /// <remarks>Each time the row is given an entry: a line with an avatar or a speaker is spoken, any other is narration.</remarks>
    protected override void Fill(Stage stage)
    {
        if (History.Sprite is not null || History.SpeakerNameId > 0)
        {
            RefreshDialogue(History.Sprite);
        }
        else
        {
            RefreshAside();
        }
    }
}
