using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>What the archive slots of both grids share: the archive shown with its decoded screenshot, and saving and loading it.</summary>
public abstract class ArchiveSlotPresenter : UIItemPresenter
{
    /// <summary>Width of an archive's screenshot in pixels.</summary>
    public const int Width = StageManager.ScreenshotWidth;

    /// <summary>Height of an archive's screenshot in pixels.</summary>
    public const int Height = StageManager.ScreenshotHeight;

    // Not private: the binding reads a base class's non-private fields only.
    [UIFieldInit("Screenshot")]
    private protected Image? Screenshot = null;

    [UISerializable]
    private protected int slotIndexInView = 0;

    private protected ArchiveType archiveType = ArchiveType.Manual;
    private protected PlayerArchive? playerArchive;
    private protected int slotIndexInArchiveType;
    private bool loading;
    // The sprite decoded from the archive's screenshot, owned by this slot until the next refresh or disposal.
    private Sprite? screenshotSprite;
    // The decoding under way, cancelled when the slot moves on before it comes back.
    private CancellationTokenSource? decoding;

    /// <summary>Made by the item's scope with the services a slot saves and loads through.</summary>
    protected ArchiveSlotPresenter(StageManager stageManager, PlayerSettingsManager playerSettingsManager)
    {
        StageManager = stageManager;
        PlayerSettingsManager = playerSettingsManager;
    }

    /// <summary>The slot's place on its page, from its template.</summary>
    public int SlotIndexInView => slotIndexInView;

    /// <summary>The index a save here writes into the archive.</summary>
    public int SlotIndexInArchiveType => slotIndexInArchiveType;

    /// <summary>The archive the slot shows, or none.</summary>
    public PlayerArchive? PlayerArchive => playerArchive;

    /// <summary>Whether a load from this slot is under way.</summary>
    public bool Loading => loading;

    /// <summary>The story service.</summary>
    protected StageManager StageManager { get; }

    /// <summary>The archive service.</summary>
    protected PlayerSettingsManager PlayerSettingsManager { get; }

    /// <summary>Gives back the screenshot's texture and drops the archive, then disposes as every item.</summary>
    /// <remarks>When the item's scope is disposed.</remarks>
    public override void Dispose()
    {
        ReleaseScreenshotSprite();
        base.Dispose();
        playerArchive = null;
    }

    /// <summary>Saves the live story position with a screenshot into this slot, as an archive of the slot's type at its index; false without a performing stage or when the write failed.</summary>
    /// <remarks>The slot keeps its archive as it was until the write has succeeded; auto and quick archives saved here keep the slot's index: they do not rotate.</remarks>
    public bool SaveArchive()
    {
        if (ArchiveSlotActions.Save(StageManager, PlayerSettingsManager, playerArchive, archiveType, slotIndexInArchiveType) is not { } archive)
        {
            return false;
        }
        playerArchive = archive;
        OnSaved();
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
            await ArchiveSlotActions.Load(StageManager, archive);
        }
        finally
        {
            loading = false;
        }
    }

    /// <summary>Shows the slot's new archive.</summary>
    /// <remarks>After a save here has succeeded.</remarks>
    protected abstract void OnSaved();

    /// <summary>Decodes the archive's screenshot off the frame thread and shows it in the screenshot image; whether it is shown.</summary>
    /// <remarks>A screenshot larger than the slot, by its header or by its pixels, is not decoded. The result of a decoding the slot has moved on from (a refresh, disposal) is dropped.</remarks>
    protected async Task<bool> SetScreenshotAsync(PlayerArchive archive)
    {
        ReleaseScreenshotSprite();
        var text = archive.Screenshot;
        if (string.IsNullOrEmpty(text) || !ArchiveScreenshot.FitsWithin(text, Width, Height))
        {
            return false;
        }
        var cancellation = new CancellationTokenSource();
        decoding = cancellation;
        var token = cancellation.Token;
        var image = await FrameTask.RunOffFrame(() => token.IsCancellationRequested ? null : ArchiveScreenshot.Decode(text, Width, Height));
        if (token.IsCancellationRequested || image is null)
        {
            return false;
        }
        decoding = null;
        screenshotSprite = EngineExtensions.ToSprite(image, new RectF(0f, 0f, Width, Height));
        if (Screenshot is not null)
        {
            Screenshot.Sprite = screenshotSprite;
        }
        return true;
    }

    /// <summary>What the slot says of the archive: its save time, or that a newer version of the game made it.</summary>
    protected string ArchiveLabel(PlayerArchive archive) =>
        PlayerSettingsManager.IsNewer(archive) ? ArchiveSlotActions.NewerArchiveLabelId.ToLanguage() : TimeUtility.ToLocalTimeString(archive.SaveTime, "yyyy-MM-dd HH:mm");

    /// <summary>Takes the decoded screenshot off the image and destroys it and its texture.</summary>
    protected void ReleaseScreenshotSprite()
    {
        decoding?.Cancel();
        decoding = null;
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

    /// <summary>Shows or hides the component's object.</summary>
    protected static void Show(Component? component, bool active) => component?.GameObject.SetActiveEx(active);
}
