using Norvane.Engine.UI.Events;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The older save/load grid: one page of archive slots, with page toggles for the auto saves, the quick saves and the numbered pages of manual saves.</summary>
public sealed class ArchiveItem : UIItemPresenter
{
    /// <summary>How many quick saves rotate; the oldest past them is deleted.</summary>
    public const int QuickSaveArchivesCount = ArchiveStore.QuickSaveCount;

    /// <summary>How many auto saves rotate; the oldest past them is deleted.</summary>
    public const int AutoSaveArchivesCount = ArchiveStore.AutoSaveCount;

    // The page toggles' parameters of the auto and the quick page; manual pages count from 1.
    private const int AutoPage = -1;
    private const int QuickPage = 0;

    [UIFieldInit("AutoSaveToggle")]
    private ToggleEx? autoSaveToggle_ToggleEx = null;

    [UIFieldInit("QuickSaveToggle")]
    private ToggleEx? quickSaveToggle_ToggleEx = null;

    [UIFieldInit("PageToggles")]
    private List<ToggleEx>? pageToggles_ToggleEx = null;

    [UIFieldInit("Slots")]
    private List<ArchiveSlot>? slots_ArchiveSlot = null;

    /// <summary>What a click on a slot does.</summary>
    public enum ArchiveItemMode
    {
        None = -1,
        Save = 0,
        Load = 1,
        SaveOrLoad = 2,
    }

    /// <summary>What a click on a slot does; changed only by <see cref="SetMode"/>.</summary>
    public ArchiveItemMode Mode { get; private set; } = ArchiveItemMode.None;

    /// <summary>The slots of one page, the one at position k being the page's k-th slot.</summary>
    public IReadOnlyList<ArchiveSlot> Slots => slots_ArchiveSlot ?? [];

    /// <summary>The number of slots on a page.</summary>
    public int SlotCountPerPage => Slots.Count;

    /// <summary>The toggle of the auto-save page.</summary>
    public ToggleEx? AutoSaveToggle => autoSaveToggle_ToggleEx;

    /// <summary>The toggle of the quick-save page.</summary>
    public ToggleEx? QuickSaveToggle => quickSaveToggle_ToggleEx;

    /// <summary>The toggles of the manual pages, in page order.</summary>
    public IReadOnlyList<ToggleEx> PageToggles => pageToggles_ToggleEx ?? [];

    /// <remarks>At the item's first start: each page toggle shows its page when switched on.</remarks>
    public override void Start()
    {
        base.Start();
        foreach (var toggle in PageToggles.Prepend(quickSaveToggle_ToggleEx).Prepend(autoSaveToggle_ToggleEx))
        {
            if (toggle is not null)
            {
                toggle.OnValueChanged.AddListener(on => OnSelectPage(on, toggle.Param));
            }
        }
    }

    /// <summary>Shows the page of the parameter when its toggle was switched on: auto saves for −1, quick saves for 0, else manual page p from 1.</summary>
    public void OnSelectPage(bool isOn, int page)
    {
        var n = SlotCountPerPage;
        if (!isOn || n == 0)
        {
            return;
        }
        var (type, first) = page switch
        {
            AutoPage => (ArchiveType.Auto, 0),
            QuickPage => (ArchiveType.Quick, 0),
            _ => (ArchiveType.Manual, n * (page - 1)),
        };
        var archives = GameLifetimeScope.Instance?.PlayerArchives?[type] ?? [];
        for (var g = first; g < first + n; g++)
        {
            var slot = Slots[g % n];
            var index = slot.SlotIndexInView + (type == ArchiveType.Manual ? n * (page - 1) : 0);
            slot.Fill(type, archives.FirstOrDefault(a => a.Index == g), index);
            slot.RefreshDisplay();
        }
    }

    /// <summary>Sets what a click on every slot does.</summary>
    public void SetMode(ArchiveItemMode mode)
    {
        if (mode == Mode)
        {
            return;
        }
        Mode = mode;
        foreach (var slot in Slots)
        {
            slot.SetData(mode);
        }
    }

    /// <summary>The slot whose button is the selected object of the interface, if any.</summary>
    public bool TryGetSelectedSlot(out ArchiveSlot? slot)
    {
        slot = null;
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected is null)
        {
            return false;
        }
        slot = Slots.FirstOrDefault(s => s.SlotButton?.GameObject == selected);
        return slot is not null;
    }

    /// <remarks>Each time the grid is shown: it opens on the first manual page in the stored mode.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (autoSaveToggle_ToggleEx is not null)
        {
            autoSaveToggle_ToggleEx.IsOn = false;
        }
        if (quickSaveToggle_ToggleEx is not null)
        {
            quickSaveToggle_ToggleEx.IsOn = false;
        }
        if (PageToggles.Count == 0)
        {
            return;
        }
        var first = PageToggles[0];
        first.IsOn = true;
        first.RefreshSelectedState(true);
        OnSelectPage(true, first.Param);
    }
}
