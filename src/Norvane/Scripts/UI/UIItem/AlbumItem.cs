using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The paged grid of the save/load and gallery screen: one page of slots with next and previous buttons.</summary>
public sealed class AlbumItem : UIItemPresenter
{
    [UIFieldInit("Slots")]
    private List<AlbumViewSlot>? slots_AlbumViewSlot = null;

    [UIFieldInit("PageNextButton")]
    private ButtonEx? pageNextButton_ButtonEx = null;

    [UIFieldInit("PagePrevButton")]
    private ButtonEx? pagePrevButton_ButtonEx = null;

    private int curPageIndex;

    /// <summary>The tab the grid shows.</summary>
    public AlbumMode AlbumMode { get; private set; }

    /// <summary>What a click on an archive slot does.</summary>
    public ArchiveMode ArchiveMode { get; private set; } = ArchiveMode.None;

    /// <summary>The page shown, from 0.</summary>
    public int CurPageIndex => curPageIndex;

    /// <summary>The slots of one page, the one at position k being the page's k-th slot.</summary>
    public IReadOnlyList<AlbumViewSlot> Slots => slots_AlbumViewSlot ?? [];

    /// <summary>The number of slots on a page.</summary>
    public int SlotCountPerPage => Slots.Count;

    /// <summary>The next-page button.</summary>
    public ButtonEx? PageNextButton => pageNextButton_ButtonEx;

    /// <summary>The previous-page button.</summary>
    public ButtonEx? PagePrevButton => pagePrevButton_ButtonEx;

    /// <remarks>At the item's first start: the page buttons turn the page.</remarks>
    public override void Start()
    {
        base.Start();
        pageNextButton_ButtonEx?.OnClick.AddListener(() => SelectPage(curPageIndex + 1));
        pagePrevButton_ButtonEx?.OnClick.AddListener(() => SelectPage(curPageIndex - 1));
    }

    /// <remarks>Each time the album closes: it reopens on its first page.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        curPageIndex = 0;
    }

    /// <summary>Shows the manual archives, their slots acting by the archive mode.</summary>
    public void SetArchiveMode(ArchiveMode archiveMode)
    {
        AlbumMode = AlbumMode.Archive;
        ArchiveMode = archiveMode;
        foreach (var slot in Slots)
        {
            slot.SetMode(this, AlbumMode.Archive, archiveMode);
        }
        SelectPage(curPageIndex);
    }

    /// <summary>Shows the gallery entries.</summary>
    public void SetGalleryMode()
    {
        AlbumMode = AlbumMode.Gallery;
        foreach (var slot in Slots)
        {
            slot.SetMode(this, AlbumMode.Gallery, ArchiveMode.None);
        }
        SelectPage(curPageIndex);
    }

    /// <summary>Refills the page shown.</summary>
    public void RefreshPage() => SelectPage(curPageIndex);

    /// <summary>Shows the page of the index, kept within the pages there are, and refreshes every slot.</summary>
    public void SelectPage(int pageIndex)
    {
        var max = GetMaxPage();
        // No pages at all (no gallery entries) still show page 0, never a clamp to below its minimum.
        curPageIndex = max <= 1 ? 0 : Math.Clamp(pageIndex, 0, max - 1);
        pagePrevButton_ButtonEx?.GameObject.SetActiveEx(curPageIndex > 0);
        pageNextButton_ButtonEx?.GameObject.SetActiveEx(curPageIndex < max - 1);
        var n = SlotCountPerPage;
        if (n == 0)
        {
            return;
        }
        var galleries = GalleryConfig.Instance?.Galleries ?? [];
        var manual = ManualArchives();
        for (var g = curPageIndex * n; g < curPageIndex * n + n; g++)
        {
            var slot = Slots[g % n];
            if (AlbumMode == AlbumMode.Gallery)
            {
                slot.Fill(g < galleries.Count ? galleries[g] : null);
            }
            else
            {
                slot.Fill(manual.FirstOrDefault(a => a.Index == g), slot.SlotIndexInView + n * curPageIndex);
            }
            slot.RefreshDisplay().Forget();
        }
    }

    /// <summary>The number of pages: enough for every gallery entry; for archives, up to the highest manual index, and one free page after it while that index is not a page's multiple.</summary>
    public int GetMaxPage()
    {
        var n = SlotCountPerPage;
        if (n <= 0)
        {
            return 0;
        }
        if (AlbumMode == AlbumMode.Gallery)
        {
            return (int)Math.Ceiling((GalleryConfig.Instance?.Galleries.Count ?? 0) / (double)n);
        }
        var manual = ManualArchives();
        if (manual.Count == 0)
        {
            return 1;
        }
        var m = manual.Max(a => a.Index);
        return (int)Math.Ceiling(m / (double)n) + 1;
    }

    private static IReadOnlyList<PlayerArchive> ManualArchives() =>
        GameLifetimeScope.Instance?.PlayerArchives?[ArchiveType.Manual] ?? [];
}
