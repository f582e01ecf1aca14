using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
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
public sealed class ArchiveSlot : UIItemPresenter
{
    /// <summary>Width of an archive's screenshot in pixels.</summary>
    public const int Width = 384;

    /// <summary>Height of an archive's screenshot in pixels.</summary>
    public const int Height = 216;

    private const int EmptyTitleId = 87;
    private const int DeleteQuestionId = 86;
    private const int YesId = 32;
    private const int NoId = 33;

    private readonly StageManager stageManager;
    private readonly PlayerSettingsManager playerSettingsManager;

    [UIFieldInit("Title")]
    private Text? Title = null;

    [UIFieldInit("Slot")]
    private ButtonEx? Slot_ButtonEx = null;

    [UIFieldInit("Screenshot")]
    private Image? Screenshot = null;

    [UIFieldInit("DeleteButton")]
    private ButtonEx? DeleteButton_ButtonEx = null;

    [UIFieldInit("Empty")]
    private Image? Empty = null;

    [UIFieldInit("LanguageEnum")]
    private Text? LanguageEnum_Text = null;

    [UISerializable]
    private int slotIndexInView = 0;

    private ArchiveItem.ArchiveItemMode mode = ArchiveItem.ArchiveItemMode.None;
    private ArchiveType archiveType = ArchiveType.Manual;
    private PlayerArchive? playerArchive;
    private int slotIndexInArchiveType;
    private bool loading;
    // The sprite decoded from the archive's screenshot, owned by this slot until the next refresh or disposal.
    private Sprite? screenshotSprite;

    /// <summary>Made by the item's scope with the services a slot saves, loads and deletes through.</summary>
    public ArchiveSlot(StageManager stageManager, PlayerSettingsManager playerSettingsManager)
    {
        this.stageManager = stageManager;
        this.playerSettingsManager = playerSettingsManager;
    }

    /// <summary>What a click on the slot does.</summary>
    public ArchiveItem.ArchiveItemMode Mode => mode;

    /// <summary>The kind of archive the slot shows and saves.</summary>
    public ArchiveType ArchiveType => archiveType;

    /// <summary>The slot's place on its page, from its template.</summary>
    public int SlotIndexInView => slotIndexInView;

    /// <summary>The index a save here writes into the archive.</summary>
    public int SlotIndexInArchiveType => slotIndexInArchiveType;

    /// <summary>The archive the slot shows, or none.</summary>
    public PlayerArchive? PlayerArchive => playerArchive;

    /// <summary>Whether a load from this slot is under way.</summary>
    public bool Loading => loading;

    /// <summary>The slot's button.</summary>
    public ButtonEx? SlotButton => Slot_ButtonEx;

    /// <summary>The delete button.</summary>
    public ButtonEx? DeleteButton => DeleteButton_ButtonEx;

    /// <summary>The save-time label, or the empty slot's title.</summary>
    public Text? TitleText => Title;

    /// <summary>The label of the archive's language.</summary>
    public Text? LanguageText => LanguageEnum_Text;

    /// <summary>The image of the screenshot.</summary>
    public Image? ScreenshotImage => Screenshot;

    /// <summary>The empty look.</summary>
    public Image? EmptyImage => Empty;

    /// <remarks>At the item's first start: the slot's button saves or loads, the delete button asks to delete.</remarks>
    public override void Start()
    {
        base.Start();
        Slot_ButtonEx?.OnClick.AddListener(OnClick);
        DeleteButton_ButtonEx?.OnClick.AddListener(OnClickDelete);
    }

    /// <summary>Gives back the screenshot's texture and drops the archive, then disposes as every item.</summary>
    /// <remarks>When the item's scope is disposed.</remarks>
    public override void Dispose()
    {
        ReleaseScreenshotSprite();
        base.Dispose();
        playerArchive = null;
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
            Show(Empty, true);
            // An empty slot tells no language, not the one of the archive it showed before.
            SetLanguage("");
            return;
        }
        SetTitle(TimeUtility.ToLocalTimeString(archive.SaveTime, "yyyy-MM-dd HH:mm"));
        screenshotSprite = string.IsNullOrEmpty(archive.Screenshot) ? null : EngineExtensions.ToSprite(archive.Screenshot, new RectF(0f, 0f, Width, Height));
        if (Screenshot is not null)
        {
            Screenshot.Sprite = screenshotSprite;
        }
        // A screenshot that does not decode shows the empty look under the save time.
        Show(Screenshot, screenshotSprite is not null);
        Show(Empty, screenshotSprite is null);
        SetDeletable(true);
        SetLanguage(archive.Language == LanguageEnum.None ? "" : archive.Language.ToString());
    }

    /// <summary>A click on the slot: saves, asks first, or loads, as the mode says.</summary>
    public void OnClick() =>
        ArchiveSlotActions.Click(ToArchiveMode(mode), playerArchive, playerSettingsManager.ArchiveVersion, () => SaveArchive(), () => LoadArchive().Forget());

    /// <summary>Saves the live story position with a screenshot into this slot, as an archive of the slot's type at its index; false without a performing stage or when the write failed.</summary>
    /// <remarks>Auto and quick archives saved here keep the slot's index: they do not rotate.</remarks>
    public bool SaveArchive()
    {
        if (ArchiveSlotActions.Save(stageManager, playerSettingsManager, playerArchive, archiveType, slotIndexInArchiveType) is not { } archive)
        {
            return false;
        }
        playerArchive = archive;
        RefreshDisplay();
        return true;
    }

    /// <summary>Loads the slot's archive; a load already under way from this slot, no archive or a stage id without a template does nothing.</summary>
    public async Task LoadArchive()
    {
        if (loading || playerArchive is not { } archive)
        {
            return;
        }
        loading = true;
        // Cleared however the load ends, so a failed load never leaves the slot dead.
        try
        {
            await ArchiveSlotActions.Load(stageManager, archive);
        }
        finally
        {
            loading = false;
        }
    }

    /// <summary>Asks whether to delete the slot's archive; a yes deletes its file and empties the slot.</summary>
    public void OnClickDelete()
    {
        if (playerArchive is not { } archive)
        {
            return;
        }
        TipsView.Invoke(DeleteQuestionId.ToLanguage(), flag =>
        {
            if (flag != TipsView.Flag.Confirm || !playerSettingsManager.DeletePlayerArchive(archive))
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

    private static void Show(Component? component, bool active) => component?.GameObject.SetActiveEx(active);

    private void SetTitle(string text)
    {
        if (Title is not null)
        {
            Title.Value = text;
        }
    }

    private void SetLanguage(string text)
    {
        if (LanguageEnum_Text is not null)
        {
            LanguageEnum_Text.Value = text;
        }
    }

    private void SetDeletable(bool deletable)
    {
        if (DeleteButton_ButtonEx is not null)
        {
            DeleteButton_ButtonEx.Interactable = deletable;
        }
    }

    private void ReleaseScreenshotSprite()
    {
        if (screenshotSprite is null)
        {
            return;
        }
        if (Screenshot is not null && ReferenceEquals(Screenshot.Sprite, screenshotSprite))
        {
            Screenshot.Sprite = null;
        }
        EngineObject.Destroy(screenshotSprite.Texture);
        EngineObject.Destroy(screenshotSprite);
        screenshotSprite = null;
    }
}
