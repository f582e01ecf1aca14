using Norvane.Engine.Core;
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
public sealed class HistoryView_Item : BacklogRow
{
    [UIFieldInit("HistoryItem")]
    private HorizontalLayoutGroup? historyItem_HorizontalLayoutGroup = null;

    [UIFieldInit("Aside")]
    private HorizontalLayoutGroup? aside_HorizontalLayoutGroup = null;

    [UIFieldInit("NameText")]
    private Text? nameText = null;

    [UIFieldInit("ContentLayout")]
    private VerticalLayoutGroup? contentLayout = null;

    [UIFieldInit("NameLayout")]
    private HorizontalLayoutGroup? nameLayout = null;

    /// <summary>Made by the row's scope with the story service.</summary>
    public HistoryView_Item(StageManager stageManager)
        : base(stageManager)
    {
    }

    /// <inheritdoc/>
    protected override HorizontalLayoutGroup? RowLayout => historyItem_HorizontalLayoutGroup;

    /// <inheritdoc/>
    protected override GameObject? AsideObject => aside_HorizontalLayoutGroup?.GameObject;

    /// <summary>The stage's full history.</summary>
    protected override IReadOnlyList<StageDialogueHistory> Entries(Stage stage) => stage.DialogueHistory;

    /// <remarks>Each time the row is given an entry: a line with an avatar is spoken, any other is an aside.</remarks>
    protected override void Fill(Stage stage)
    {
        if (!string.IsNullOrEmpty(History.Sprite))
        {
            RefreshDialogue(stage, History.Sprite);
        }
        else
        {
            ShowAside();
        }
    }

    private void RefreshDialogue(Stage stage, string sprite)
    {
        var own = ShowSpoken(stage.SelfSpeakerLanguageId);
        if (contentLayout is not null)
        {
            contentLayout.ChildAlignment = own ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        }
        if (nameLayout is not null)
        {
            nameLayout.ReverseArrangement = own;
        }
        Avatar_Image?.SetSpriteAsync(sprite).Forget();
        if (nameText is not null)
        {
            nameText.Value = UIUtility.GetTextWithoutTags(History.SpeakerNameId.ToLanguage());
        }
    }
}
