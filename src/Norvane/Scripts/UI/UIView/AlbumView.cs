using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Config;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The save/load and gallery screen: an archive tab of manual save slots and a gallery tab whose images open a full-screen viewer.</summary>
/// <remarks>Every opener shows the view through the view manager and then calls <see cref="SetAlbumMode"/>.</remarks>
public sealed class AlbumView : UIViewPresenter, IUINavigate
{
    private readonly EventManager eventManager;
    private readonly GameplayControlsManager gameplayControlsManager;

    [UIFieldInit("ReturnButton")]
    private ButtonEx? returnButton_ButtonEx = null;

    [UIFieldInit("ArchiveToggle")]
    private ToggleEx? archiveToggle_ToggleEx = null;

    [UIFieldInit("GalleryToggle")]
    private ToggleEx? galleryToggle_ToggleEx = null;

    [UIFieldInit("ArchiveItems")]
    private List<Image>? archiveItems = null;

    [UIFieldInit("GalleryItems")]
    private List<Image>? galleryItems = null;

    [UIFieldInit("AlbumItem")]
    private AlbumItem? albumItem = null;

    [UIFieldInit("UIRoot")]
    private GameObject? uiRoot = null;

    [UIFieldInit("Gallery")]
    private Image? gallery_Image = null;

    [UIFieldInit("Gallery")]
    private ButtonEx? gallery_ButtonEx = null;

    [UIFieldInit("Bonus")]
    private Image? bonus = null;

    private bool init;
    private ArchiveMode archiveMode = ArchiveMode.None;
    private int galleryIndex;
    private Gallery? gallery;

    /// <summary>Made by the view's scope with the event bus and the gameplay-controls manager.</summary>
    public AlbumView(EventManager eventManager, GameplayControlsManager gameplayControlsManager)
    {
        this.eventManager = eventManager;
        this.gameplayControlsManager = gameplayControlsManager;
    }

    /// <summary>The tab shown.</summary>
    public AlbumMode AlbumMode { get; private set; }

    /// <summary>What a click on an archive slot does; kept across tab switches.</summary>
    public ArchiveMode ArchiveMode => archiveMode;

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>The paged grid.</summary>
    public AlbumItem? Grid => albumItem;

    /// <summary>The archive tab's toggle.</summary>
    public ToggleEx? ArchiveToggle => archiveToggle_ToggleEx;

    /// <summary>The gallery tab's toggle.</summary>
    public ToggleEx? GalleryToggle => galleryToggle_ToggleEx;

    /// <summary>The root of the album's interface, hidden while the viewer is open.</summary>
    public GameObject? AlbumRoot => uiRoot;

    /// <summary>The viewer's full-screen image.</summary>
    public Image? ViewerImage => gallery_Image;

    /// <summary>The gallery entry open in the viewer, or none.</summary>
    public Gallery? ViewerGallery => gallery;

    /// <summary>The place in the open entry's images of the one the viewer shows.</summary>
    public int GalleryIndex => galleryIndex;

    /// <summary>The gallery tab's extra picture.</summary>
    public Image? BonusImage => bonus;

    /// <remarks>At the view's first start: the return button closes, the tab toggles switch tabs, a click on the viewer turns its image.</remarks>
    public override void Start()
    {
        base.Start();
        returnButton_ButtonEx?.OnClick.AddListener(() => HideAsync().Forget());
        archiveToggle_ToggleEx?.OnValueChanged.AddListener(on =>
        {
            if (on)
            {
                RefreshAlbumMode(AlbumMode.Archive);
            }
        });
        galleryToggle_ToggleEx?.OnValueChanged.AddListener(on =>
        {
            if (on)
            {
                RefreshAlbumMode(AlbumMode.Gallery);
            }
        });
        gallery_ButtonEx?.OnClick.AddListener(OnClickGallery);
        init = true;
    }

    /// <summary>Opens a tab with the archive mode its slots act by: the entry point of every opener.</summary>
    public async Task SetAlbumMode(AlbumMode albumMode, ArchiveMode archiveMode)
    {
        // A view made this frame has not started yet.
        if (!init)
        {
            await FrameTask.NextFrame();
        }
        AlbumMode = albumMode;
        this.archiveMode = archiveMode;
        if (albumMode == AlbumMode.Gallery)
        {
            if (galleryToggle_ToggleEx is not null)
            {
                galleryToggle_ToggleEx.IsOn = true;
            }
            Show(bonus, true);
            albumItem?.SetGalleryMode();
        }
        else
        {
            if (archiveToggle_ToggleEx is not null)
            {
                archiveToggle_ToggleEx.IsOn = true;
            }
            Show(bonus, false);
            albumItem?.SetArchiveMode(archiveMode);
        }
    }

    /// <summary>The tab switch: shows the tab's decoration and opens it with the stored archive mode.</summary>
    public void RefreshAlbumMode(AlbumMode mode)
    {
        bool gallery = mode switch
        {
            AlbumMode.Gallery => true,
            AlbumMode.Archive => false,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
        };
        foreach (var image in galleryItems ?? [])
        {
            Show(image, gallery);
        }
        foreach (var image in archiveItems ?? [])
        {
            Show(image, !gallery);
        }
        Show(bonus, gallery);
        SetAlbumMode(mode, archiveMode).Forget();
    }

    /// <summary>Opens the viewer on the entry's first image, hiding the album's interface.</summary>
    public void ShowGallery(Gallery entry)
    {
        gallery = entry;
        uiRoot.SetActiveEx(false);
        if (gallery_Image is not null && entry.Sprites.Length > 0)
        {
            gallery_Image.SetSpriteAsync(entry.Sprites[0]).Forget();
        }
        Show(gallery_Image, true);
    }

    /// <summary>A click on the viewer: the next image, or after the last one back to the grid.</summary>
    public void OnClickGallery()
    {
        galleryIndex++;
        if (gallery is not null && galleryIndex < gallery.Sprites.Length)
        {
            gallery_Image?.SetSpriteAsync(gallery.Sprites[galleryIndex]).Forget();
            return;
        }
        CloseViewer();
    }

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (presenter == this)
        {
            gameplayControlsManager.RegisterNavigateUI(this);
        }
    }

    /// <inheritdoc/>
    public void OnUICancel() => HideAsync().Forget();

    /// <inheritdoc/>
    public void OnUINavigate(Vector2 vector2)
    {
    }

    /// <inheritdoc/>
    public void OnUINavigateHold(Vector2 vector2)
    {
    }

    /// <inheritdoc/>
    public void OnUINavigateRelease()
    {
    }

    /// <inheritdoc/>
    public void OnUISubmit()
    {
    }

    /// <inheritdoc/>
    public void OnUIScroll(Vector2 vector2)
    {
    }

    /// <remarks>Each time the view is shown: a stage load closes it, and the tab toggle that is on shows its on look.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        eventManager.Bind(EventEnum.Stage_Loading, OnStageLoading);
        foreach (var toggle in new[] { archiveToggle_ToggleEx, galleryToggle_ToggleEx })
        {
            if (toggle is { IsOn: true })
            {
                toggle.RefreshSelectedState(true);
            }
        }
    }

    /// <remarks>Each time the view is hidden: an open viewer closes with it, so the album reopens on its grid.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        eventManager.Unbind(EventEnum.Stage_Loading, OnStageLoading);
        if (gallery is not null)
        {
            CloseViewer();
        }
    }

    private static void Show(Component? component, bool active) => component?.GameObject.SetActiveEx(active);

    private void CloseViewer()
    {
        gallery_Image?.UnloadSpriteAsync().Forget();
        Show(gallery_Image, false);
        uiRoot.SetActiveEx(true);
        galleryIndex = 0;
        gallery = null;
    }

    private void OnStageLoading(List<object> args) => HideAsync().Forget();
}
