using System.Numerics;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>One row of the older backlog: a line beside its speaker's avatar, mirrored right for the player's own lines, or a centred aside.</summary>
/// <remarks>Rows are recycled, so every fill sets each arrangement another fill may have changed.</remarks>
public sealed class HistoryView_Item : UIItemPresenter, IUILoopListItem
{
    private static readonly Vector3 Mirrored = new(-1f, 1f, 1f);

    private readonly StageManager stageManager;

    [UIFieldInit("HistoryItem")]
    private HorizontalLayoutGroup? HistoryItem_HorizontalLayoutGroup = null;

    [UIFieldInit("Dialogue")]
    private HorizontalLayoutGroup? Dialogue = null;

    [UIFieldInit("Avatar")]
    private Image? Avatar_Image = null;

    [UIFieldInit("DialogueContentText")]
    private Text? DialogueContentText = null;

    [UIFieldInit("Aside")]
    private HorizontalLayoutGroup? Aside_HorizontalLayoutGroup = null;

    [UIFieldInit("AsideText")]
    private Text? AsideText = null;

    [UIFieldInit("Content")]
    private Image? Content_Image = null;

    [UIFieldInit("NameText")]
    private Text? NameText = null;

    [UIFieldInit("ContentLayout")]
    private VerticalLayoutGroup? ContentLayout = null;

    [UIFieldInit("NameLayout")]
    private HorizontalLayoutGroup? NameLayout = null;

    private StageDialogueHistory history;

    /// <summary>Made by the row's scope with the story service.</summary>
    public HistoryView_Item(StageManager stageManager)
    {
        this.stageManager = stageManager;
    }

    /// <summary>The entry the row shows.</summary>
    public StageDialogueHistory History => history;

    /// <summary>Fills the row with entry <paramref name="index"/> of the stage's full history; an index outside it leaves the row as it is.</summary>
    public void LoopSetData(int index)
    {
        if (stageManager.CurrentStage is not { } stage || index < 0 || index >= stage.DialogueHistory.Count)
        {
            return;
        }
        history = stage.DialogueHistory[index];
        if (!string.IsNullOrEmpty(history.Sprite))
        {
            RefreshDialogue(stage, history.Sprite);
        }
        else
        {
            RefreshAside();
        }
    }

    private void RefreshDialogue(Stage stage, string sprite)
    {
        Aside_HorizontalLayoutGroup?.GameObject.SetActive(false);
        Dialogue?.GameObject.SetActive(true);
        var own = history.CharacterId <= 0 && history.SpeakerNameId == stage.SelfSpeakerLanguageId;
        if (HistoryItem_HorizontalLayoutGroup is not null)
        {
            HistoryItem_HorizontalLayoutGroup.ChildAlignment = own ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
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
        if (ContentLayout is not null)
        {
            ContentLayout.ChildAlignment = own ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        }
        if (NameLayout is not null)
        {
            NameLayout.ReverseArrangement = own;
        }
        Avatar_Image?.SetSpriteAsync(sprite).Forget();
        if (NameText is not null)
        {
            NameText.Value = UIUtility.GetTextWithoutTags(history.SpeakerNameId.ToLanguage());
        }
    }

    private void RefreshAside()
    {
        Aside_HorizontalLayoutGroup?.GameObject.SetActive(true);
        Dialogue?.GameObject.SetActive(false);
        if (HistoryItem_HorizontalLayoutGroup is not null)
        {
            HistoryItem_HorizontalLayoutGroup.ChildAlignment = TextAnchor.MiddleCenter;
        }
        if (AsideText is not null)
        {
            AsideText.Value = history.LanguageId.ToLanguage();
        }
    }
}
