using Norvane.Engine;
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

/// <summary>One cell of the save/load and gallery grid: a manual archive slot that saves or loads, or a gallery image that opens the viewer.</summary>
public sealed class AlbumViewSlot : ArchiveSlotPresenter
{
    private readonly UIManager uiManager;
    private readonly SettingsStore settings;

    [UIFieldInit("GalleryLocked")]
    private Image? galleryLocked = null;

    [UIFieldInit("ArchiveEmpty")]
    private Image? archiveEmpty = null;

    [UIFieldInit("GalleryEmpty")]
    private Image? galleryEmpty = null;

    [UIFieldInit("AlbumView_Slot")]
    private ButtonEx? albumView_Slot_ButtonEx = null;

    [UIFieldInit("ArchiveInfo")]
    private Text? archiveInfo = null;

    private AlbumItem? host;
    private Gallery? gallery;
    private int refreshVersion;
    private Task refreshing = Task.CompletedTask;

    /// <summary>Made by the item's scope with the services a slot saves and loads through and the settings store that holds the unlocks.</summary>
    public AlbumViewSlot(StageManager stageManager, PlayerSettingsManager playerSettingsManager, UIManager uiManager, SettingsStore settings)
        : base(stageManager, playerSettingsManager)
    {
        this.uiManager = uiManager;
        this.settings = settings;
    }

    /// <summary>The tab the slot shows.</summary>
    public AlbumMode AlbumMode { get; private set; }

    /// <summary>What a click on the slot does in the archive tab.</summary>
    public ArchiveMode ArchiveMode { get; private set; } = ArchiveMode.None;

    /// <summary>The gallery entry the slot shows, or none.</summary>
    public Gallery? Gallery => gallery;

    /// <summary>The image of the screenshot or thumbnail.</summary>
    public Image? ScreenshotImage => Screenshot;

    /// <summary>The locked look of a gallery slot.</summary>
    public Image? GalleryLockedImage => galleryLocked;

    /// <summary>The empty look of an archive slot.</summary>
    public Image? ArchiveEmptyImage => archiveEmpty;

    /// <summary>The empty look of a gallery slot.</summary>
    public Image? GalleryEmptyImage => galleryEmpty;

    /// <summary>The save-time label.</summary>
    public Text? ArchiveInfoText => archiveInfo;

    /// <summary>The task of the newest refresh; it ends once every refresh asked for so far has ended.</summary>
    public Task Refreshing => refreshing;

    /// <remarks>At the item's first start: the slot's button reaches <see cref="OnClick"/>.</remarks>
    public override void Start()
    {
        base.Start();
        albumView_Slot_ButtonEx?.OnClick.AddListener(OnClick);
    }

    /// <summary>Gives back the screenshot's texture, drops the archive and the gallery entry, then disposes as every item.</summary>
    /// <remarks>When the item's scope is disposed.</remarks>
    public override void Dispose()
    {
        refreshVersion++;
        base.Dispose();
        gallery = null;
    }

    /// <summary>Stores the owning grid and the modes.</summary>
    public void SetMode(AlbumItem? albumItem, AlbumMode albumMode, ArchiveMode archiveMode)
    {
        host = albumItem;
        AlbumMode = albumMode;
        ArchiveMode = archiveMode;
    }

    /// <summary>Shows an archive of the type; a manual archive's global index counts the pages before this one.</summary>
    public void SetArchiveData(ArchiveType type, int slotCountPerPage, PlayerArchive? archive, int pageIndex)
    {
        archiveType = type;
        playerArchive = archive;
        slotIndexInArchiveType = slotIndexInView + (type == ArchiveType.Manual ? slotCountPerPage * pageIndex : 0);
        RefreshDisplay().Forget();
    }

    /// <summary>Shows a gallery entry, or the empty look for none.</summary>
    public void SetGalleryData(Gallery? entry)
    {
        gallery = entry;
        RefreshDisplay().Forget();
    }

    /// <summary>Fills the slot with a manual archive, or none, at its global index; the grid refreshes it afterwards.</summary>
    internal void Fill(PlayerArchive? archive, int globalIndex)
    {
        archiveType = ArchiveType.Manual;
        playerArchive = archive;
        slotIndexInArchiveType = globalIndex;
    }

    /// <summary>Fills the slot with a gallery entry, or none; the grid refreshes it afterwards.</summary>
    internal void Fill(Gallery? entry) => gallery = entry;

    /// <summary>Shows the slot's archive or gallery entry in the look of its tab.</summary>
    /// <remarks>
    /// Refreshes run one after another and only the newest one asked for is carried out, so a thumbnail that loads
    /// slowly never lands over a later page's look.
    /// </remarks>
    public Task RefreshDisplay()
    {
        var version = ++refreshVersion;
        var previous = refreshing;
        refreshing = RefreshAfter(previous, version);
        return refreshing;
    }

    /// <summary>Whether the slot's gallery entry is open: unlocked by the story with at least one image, or open from the start.</summary>
    public bool IsGalleryUnlock()
    {
        if (gallery is null)
        {
            return false;
        }
        var unlocks = settings.Settings?.GalleryUnlocks;
        if (unlocks is not null && unlocks.ContainsKey(gallery.Id) && gallery.Sprites.Length > 0)
        {
            return true;
        }
        return gallery.Unlock;
    }

    /// <summary>A click on the slot: opens the viewer on a gallery entry, or saves or loads as the archive mode says.</summary>
    public void OnClick()
    {
        if (AlbumMode == AlbumMode.Gallery)
        {
            if (gallery is not null && IsGalleryUnlock() && gallery.Sprites.Length > 0)
            {
                uiManager.GetShowingView<AlbumView>()?.ShowGallery(gallery);
            }
            return;
        }
        ArchiveSlotActions.Click(ArchiveMode, playerArchive, PlayerSettingsManager.ArchiveVersion, () => SaveArchive(), () => LoadArchive().Forget());
    }

    /// <remarks>After a save here has succeeded: the slot shows the new archive and the grid its page again.</remarks>
    protected override void OnSaved()
    {
        RefreshDisplay().Forget();
        host?.SelectPage(host.CurPageIndex);
    }

    private async Task RefreshAfter(Task previous, int version)
    {
        await previous.SuppressCancellationThrow();
        if (version != refreshVersion || UIState == EnumViewState.Disposed)
        {
            return;
        }
        try
        {
            if (AlbumMode == AlbumMode.Archive)
            {
                await RefreshArchive(version);
            }
            else
            {
                await RefreshGallery(version);
            }
        }
        catch (Exception e)
        {
            EngineHost.Log.Error($"{this} failed to refresh: {e.Message}");
        }
    }

    private async Task RefreshArchive(int version)
    {
        if (Screenshot is not null)
        {
            await Screenshot.UnloadSpriteAsync();
            if (version != refreshVersion)
            {
                return;
            }
        }
        ReleaseScreenshotSprite();
        Show(galleryLocked, false);
        Show(galleryEmpty, false);
        if (playerArchive is { } archive)
        {
            if (archiveInfo is not null)
            {
                archiveInfo.Value = ArchiveLabel(archive);
            }
            Show(archiveInfo, true);
            // The empty look shows over the save time until the screenshot has decoded, and stays when it does not.
            Show(archiveEmpty, true);
            Show(Screenshot, false);
            var decoded = await SetScreenshotAsync(archive);
            if (version != refreshVersion)
            {
                return;
            }
            Show(archiveEmpty, !decoded);
            Show(Screenshot, decoded);
        }
        else
        {
            Show(archiveEmpty, true);
            Show(archiveInfo, false);
            Show(Screenshot, false);
        }
    }

    private async Task RefreshGallery(int version)
    {
        ReleaseScreenshotSprite();
        Show(archiveEmpty, false);
        Show(archiveInfo, false);
        if (gallery is { Sprites.Length: > 0 } entry)
        {
            Show(galleryEmpty, false);
            if (IsGalleryUnlock())
            {
                Show(galleryLocked, false);
                if (Screenshot is not null)
                {
                    await Screenshot.SetSpriteAsync(entry.SpriteName);
                    if (version != refreshVersion)
                    {
                        return;
                    }
                }
                Show(Screenshot, true);
            }
            else
            {
                Show(galleryLocked, true);
                Show(Screenshot, false);
            }
        }
        else
        {
            Show(galleryEmpty, true);
            Show(galleryLocked, false);
            Show(Screenshot, false);
        }
    }
}
