using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>What the backlog rows share: a spoken line in a content box, mirrored right for the player's own lines, or a centred aside.</summary>
/// <remarks>Rows are recycled, so every fill sets each arrangement another fill may have changed.</remarks>
public abstract class BacklogRow : UIItemPresenter, IUILoopListItem
{
    private static readonly Vector3 Mirrored = new(-1f, 1f, 1f);

    // Not private: the binding reads a base class's non-private fields only.
    [UIFieldInit("Dialogue")]
    private protected HorizontalLayoutGroup? Dialogue = null;

    [UIFieldInit("Avatar")]
    private protected Image? Avatar_Image = null;

    [UIFieldInit("Content")]
    private protected Image? Content_Image = null;

    [UIFieldInit("DialogueContentText")]
    private protected Text? DialogueContentText = null;

    [UIFieldInit("AsideText")]
    private protected Text? AsideText_Text = null;

    /// <summary>Made by the row's scope with the story service.</summary>
    protected BacklogRow(StageManager stageManager)
    {
        StageManager = stageManager;
    }

    /// <summary>The entry the row shows.</summary>
    public StageDialogueHistory History { get; private set; }

    /// <summary>The story service.</summary>
    protected StageManager StageManager { get; }

    /// <summary>The row's own layout, whose alignment puts the line left, right or in the middle.</summary>
    protected abstract HorizontalLayoutGroup? RowLayout { get; }

    /// <summary>The object shown for an aside in place of the dialogue.</summary>
    protected abstract GameObject? AsideObject { get; }

    /// <summary>Fills the row with entry <paramref name="index"/> of the row's history list; an index outside it leaves the row as it is.</summary>
    public void LoopSetData(int index)
    {
        if (StageManager.CurrentStage is not { } stage)
        {
            return;
        }
        var entries = Entries(stage);
        if (index < 0 || index >= entries.Count)
        {
            return;
        }
        History = entries[index];
        Fill(stage);
    }

    /// <summary>The history list the row's index counts in.</summary>
    protected abstract IReadOnlyList<StageDialogueHistory> Entries(Stage stage);

    /// <summary>Shows <see cref="History"/> as a spoken line or an aside.</summary>
    /// <remarks>Each time the row is given an entry.</remarks>
    protected abstract void Fill(Stage stage);

    /// <summary>Shows the dialogue in place of the aside, lays it out left or mirrored right and sets the line's text; whether the line is the player's own.</summary>
    protected bool ShowSpoken(int? selfSpeakerLanguageId)
    {
        AsideObject?.SetActive(false);
        Dialogue?.GameObject.SetActive(true);
        var own = History.CharacterId <= 0 && History.SpeakerNameId == selfSpeakerLanguageId;
        if (RowLayout is not null)
        {
            RowLayout.ChildAlignment = own ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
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
            DialogueContentText.Value = UIUtility.WithoutPauseChars(History.LanguageId.ToLanguage());
        }
        return own;
    }

    /// <summary>Shows the aside alone, centred, with the line's text.</summary>
    protected void ShowAside()
    {
        AsideObject?.SetActive(true);
        Dialogue?.GameObject.SetActive(false);
        if (RowLayout is not null)
        {
            RowLayout.ChildAlignment = TextAnchor.MiddleCenter;
        }
        if (AsideText_Text is not null)
        {
            AsideText_Text.Value = UIUtility.WithoutPauseChars(History.LanguageId.ToLanguage());
        }
    }
}
