using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>One cell of the older archive grid: an auto, quick or manual archive slot that saves, loads or deletes.</summary>
public sealed class ArchiveSlot : ArchiveSlotPresenter
{
    private const int EmptyTitleId = 87;
    private const int DeleteQuestionId = 86;
    private const int YesId = 32;
    private const int NoId = 33;

    [UIFieldInit("Title")]
    private Text? title = null;

    [UIFieldInit("Slot")]
    private ButtonEx? slot_ButtonEx = null;

    [UIFieldInit("DeleteButton")]
    private ButtonEx? deleteButton_ButtonEx = null;

    [UIFieldInit("Empty")]
    private Image? empty = null;

    [UIFieldInit("LanguageEnum")]
    private Text? languageEnum_Text = null;

    private ArchiveItem.ArchiveItemMode mode = ArchiveItem.ArchiveItemMode.None;

    /// <summary>Made by the item's scope with the services a slot saves, loads and deletes through.</summary>
    public ArchiveSlot(StageManager stageManager, PlayerSettingsManager playerSettingsManager)
        : base(stageManager, playerSettingsManager)
    {
    }

    /// <summary>What a click on the slot does.</summary>
    public ArchiveItem.ArchiveItemMode Mode => mode;

    /// <summary>The kind of archive the slot shows and saves.</summary>
    public ArchiveType ArchiveType => archiveType;

    /// <summary>The slot's button.</summary>
    public ButtonEx? SlotButton => slot_ButtonEx;

    /// <summary>The delete button.</summary>
    public ButtonEx? DeleteButton => deleteButton_ButtonEx;

    /// <summary>The save-time label, or the empty slot's title.</summary>
    public Text? TitleText => title;

    /// <summary>The label of the archive's language.</summary>
    public Text? LanguageText => languageEnum_Text;

    /// <summary>The image of the screenshot.</summary>
    public Image? ScreenshotImage => Screenshot;

    /// <summary>The empty look.</summary>
    public Image? EmptyImage => empty;

    /// <remarks>At the item's first start: the slot's button saves or loads, the delete button asks to delete.</remarks>
    public override void Start()
    {
        base.Start();
        slot_ButtonEx?.OnClick.AddListener(OnClick);
        deleteButton_ButtonEx?.OnClick.AddListener(OnClickDelete);
    }

    /// <summary>Shows an archive of the type, or none; a manual archive's index counts the pages before this one (from 1).</summary>
    public void SetData(ArchiveType type, int slotCountPerPage, PlayerArchive? archive, int page)
    {
        archiveType = type;
        playerArchive = archive;
        slotIndexInArchiveType = slotIndexInView + (type == ArchiveType.Manual ? slotCountPerPage * (page - 1) : 0);
        RefreshDisplay();
    }

    /// <summary>Stores what a click on the slot does.</summary>
    public void SetData(ArchiveItem.ArchiveItemMode itemMode) => mode = itemMode;

    /// <summary>Shows the archive's save time, screenshot and language, or the empty look.</summary>
    public void RefreshDisplay()
    {
        ReleaseScreenshotSprite();
        if (playerArchive is not { } archive)
        {
            SetTitle(EmptyTitleId.ToLanguage());
            Show(Screenshot, false);
            SetDeletable(false);
            Show(empty, true);
            // An empty slot tells no language, not the one of the archive it showed before.
            SetLanguage("");
            return;
        }
        SetTitle(ArchiveLabel(archive));
        // The empty look shows under the save time until the screenshot has decoded, and stays when it does not.
        Show(Screenshot, false);
        Show(empty, true);
        ShowScreenshot(archive).Forget();
        SetDeletable(true);
        SetLanguage(archive.Language == LanguageEnum.None ? "" : archive.Language.ToString());
    }

    private async Task ShowScreenshot(PlayerArchive archive)
    {
        if (await SetScreenshotAsync(archive))
        {
            Show(Screenshot, true);
            Show(empty, false);
        }
    }

    /// <summary>A click on the slot: saves, asks first, or loads, as the mode says.</summary>
    public void OnClick() =>
        ArchiveSlotActions.Click(ToArchiveMode(mode), playerArchive, PlayerSettingsManager.ArchiveVersion, () => SaveArchive(), () => LoadArchive().Forget());

    /// <summary>Asks whether to delete the slot's archive; a yes deletes its file and empties the slot.</summary>
    public void OnClickDelete()
    {
        if (playerArchive is not { } archive)
        {
            return;
        }
        TipsView.Invoke(DeleteQuestionId.ToLanguage(), flag =>
        {
            if (flag != TipsView.Flag.Confirm || !PlayerSettingsManager.DeletePlayerArchive(archive))
            {
                return;
            }
            // The slot may show another page's archive by now; only the one asked about leaves it.
            if (ReferenceEquals(playerArchive, archive))
            {
                playerArchive = null;
                RefreshDisplay();
            }
        }, YesId, NoId).Forget();
    }

    /// <remarks>After a save here has succeeded: the slot shows the new archive.</remarks>
    protected override void OnSaved() => RefreshDisplay();

    /// <summary>Fills the slot with an archive of the type, or none, at its index; the grid refreshes it afterwards.</summary>
    internal void Fill(ArchiveType type, PlayerArchive? archive, int index)
    {
        archiveType = type;
        playerArchive = archive;
        slotIndexInArchiveType = index;
    }

    // The grid's modes are the save/load screen's, value for value.
    private static ArchiveMode ToArchiveMode(ArchiveItem.ArchiveItemMode itemMode) => itemMode switch
    {
        ArchiveItem.ArchiveItemMode.Save => ArchiveMode.Save,
        ArchiveItem.ArchiveItemMode.Load => ArchiveMode.Load,
        ArchiveItem.ArchiveItemMode.SaveOrLoad => ArchiveMode.SaveOrLoad,
        _ => ArchiveMode.None,
    };

    private void SetTitle(string text)
    {
        if (title is not null)
        {
            title.Value = text;
        }
    }

    private void SetLanguage(string text)
    {
        if (languageEnum_Text is not null)
        {
            languageEnum_Text.Value = text;
        }
    }

    private void SetDeletable(bool deletable)
    {
        if (deleteButton_ButtonEx is not null)
        {
            deleteButton_ButtonEx.Interactable = deletable;
        }
    }
}
