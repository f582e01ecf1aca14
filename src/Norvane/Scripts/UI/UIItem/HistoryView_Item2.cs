using System.Numerics;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>One backlog row: a speech bubble with the speaker's avatar or name, mirrored right for the player's own lines, or a centred narration text.</summary>
/// <remarks>Rows are recycled, so every fill sets each arrangement another fill may have changed.</remarks>
public sealed class HistoryView_Item2 : UIItemPresenter, IUILoopListItem
{
    private static readonly Vector3 Mirrored = new(-1f, 1f, 1f);

    private readonly StageManager stageManager;

    [UIFieldInit("HistoryView_Item2")]
    private HorizontalLayoutGroup? HistoryView_Item2_HorizontalLayoutGroup = null;

    [UIFieldInit("Dialogue")]
    private HorizontalLayoutGroup? Dialogue = null;

    [UIFieldInit("Avatar")]
    private Image? Avatar_Image = null;

    [UIFieldInit("Content")]
    private Image? Content_Image = null;

    [UIFieldInit("Content")]
    private HorizontalLayoutGroup? Content_HorizontalLayoutGroup = null;

    [UIFieldInit("DialogueContentText")]
    private Text? DialogueContentText = null;

    [UIFieldInit("AsideText")]
    private Text? AsideText_Text = null;

    [UIFieldInit("AsideText")]
    private LayoutElement? AsideText_LayoutElement = null;

    [UIFieldInit("SpeakName")]
    private Text? SpeakName_Text = null;

    private StageDialogueHistory history;

    /// <summary>Made by the row's scope with the story service.</summary>
    public HistoryView_Item2(StageManager stageManager)
    {
        this.stageManager = stageManager;
    }

    /// <summary>The entry the row shows.</summary>
    public StageDialogueHistory History => history;

    /// <summary>Fills the row with entry <paramref name="index"/> of the stage's capped backlog; an index outside it leaves the row as it is.</summary>
    public void LoopSetData(int index)
    {
        if (stageManager.CurrentStage is not { } stage || index < 0 || index >= stage.DialogueHistoryCapped.Count)
        {
            return;
        }
        history = stage.DialogueHistoryCapped[index];
        if (history.Sprite is not null || history.SpeakerNameId > 0)
        {
            RefreshDialogue(history.Sprite);
        }
        else
        {
            RefreshAside();
        }
    }

    /// <summary>A spoken line: the bubble with the text, beside the avatar or under the speaker's name.</summary>
    public void RefreshDialogue(string? avatar)
    {
        AsideText_LayoutElement?.GameObject.SetActive(false);
        Dialogue?.GameObject.SetActive(true);
        var own = history.CharacterId <= 0 && history.SpeakerNameId == stageManager.CurrentStage?.SelfSpeakerLanguageId;
        if (HistoryView_Item2_HorizontalLayoutGroup is not null)
        {
            HistoryView_Item2_HorizontalLayoutGroup.ChildAlignment = own ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        }
        if (Dialogue is not null)
        {
            Dialogue.ReverseArrangement = own;
        }
        var scale = own ? Mirrored : Vector3.One;
        if (Content_Image is not null)
        {
            Content_Image.Transform.LocalScale = scale;
        }
        if (DialogueContentText is not null)
        {
            DialogueContentText.Transform.LocalScale = scale;
            DialogueContentText.Value = history.LanguageId.ToLanguage();
        }
        if (Content_HorizontalLayoutGroup is not null)
        {
            Content_HorizontalLayoutGroup.ReverseArrangement = own;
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
        if (SpeakName_Text is not null)
        {
            SpeakName_Text.Value = history.SpeakerNameId.ToLanguage();
            SpeakName_Text.GameObject.SetActive(avatar is null);
        }
    }

    /// <summary>Narration: the centred text alone.</summary>
    public void RefreshAside()
    {
        AsideText_LayoutElement?.GameObject.SetActive(true);
        Dialogue?.GameObject.SetActive(false);
        if (HistoryView_Item2_HorizontalLayoutGroup is not null)
        {
            HistoryView_Item2_HorizontalLayoutGroup.ChildAlignment = TextAnchor.MiddleCenter;
        }
        if (AsideText_Text is not null)
        {
            AsideText_Text.Value = history.LanguageId.ToLanguage();
        }
    }
}
