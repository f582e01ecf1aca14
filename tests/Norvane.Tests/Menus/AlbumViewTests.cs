/*
 * Checks the album screen as a whole: its opening look, how pages are counted, clamped and turned,
 * which gallery entries are open, and how the image viewer starts, steps on and ends. The page
 * tests set up archives or the gallery list first and open the view afterwards, since page count
 * and slots follow from that data. After a page turn or a mode switch, the fixture's Settle waits
 * for the slots' refreshes before their look is checked. The viewer's sprite arrives some frames
 * after a click, so it is waited for separately.
 */
using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.Menus;

public sealed class AlbumViewTests : IDisposable
{
    private readonly AlbumFixture album = new();

    public void Dispose() => album.Dispose();

    [Fact]
    public void TheShippedScreenOpensOnItsFirstPageOfSixEmptySlots()
    {
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Load);

        Assert.Equal(EnumViewState.Shown, view.UIState);
        var grid = view.Grid!;
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, grid.Slots.Select(s => s.SlotIndexInView));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, grid.Slots.Select(s => s.SlotIndexInArchiveType));
        Assert.All(grid.Slots, s =>
        {
            Assert.Equal((AlbumMode.Archive, ArchiveMode.Load), (s.AlbumMode, s.ArchiveMode));
            Assert.True(s.ArchiveEmptyImage!.GameObject.ActiveSelf);
            Assert.False(s.ScreenshotImage!.GameObject.ActiveSelf);
            Assert.False(s.ArchiveInfoText!.GameObject.ActiveSelf);
        });
        Assert.True(view.ArchiveToggle!.IsOn);
        Assert.False(view.BonusImage!.GameObject.ActiveSelf);
        Assert.False(grid.PageNextButton!.GameObject.ActiveSelf);
        Assert.False(grid.PagePrevButton!.GameObject.ActiveSelf);
        // A fallback that merely logs would pass the checks above, so the log has to be free of
        // warnings and errors too; the joined texts become the failure message.
        Assert.True(!album.Problems.Any(), string.Join("\n", album.Problems));
    }

    /// <summary>
    /// The counts equal the highest manual index divided by six, rounded up, plus one, with one
    /// page for no archive. Index 6 gives 1 + 1 = 2 and index 7 gives 2 + 1 = 3. The row with 12
    /// before 3 shows that the highest index counts, not the last one saved.
    /// </summary>
    public static TheoryData<int[], int> ArchivePages => new()
    {
        // manual indices in the table, pages
        { new int[0], 1 },
        { new[] { 0 }, 1 },
        { new[] { 1 }, 2 },
        { new[] { 0, 5 }, 2 },
        { new[] { 6 }, 2 },
        { new[] { 7 }, 3 },
        { new[] { 12, 3 }, 3 },
    };

    /// <summary>
    /// The quick archive at index 40 would raise the count to 8 if it were counted: 40 / 6 rounds
    /// up to 7, plus 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArchivePages))]
    public void ArchivePagesReachOnePastTheHighestManualIndexUnlessItEndsAPage(int[] indices, int pages)
    {
        foreach (var index in indices)
        {
            album.Manual(index);
        }
        // Other kinds of archive never count.
        Assert.True(album.Archives.SavePlayerArchive(new PlayerArchive { ArchiveType = ArchiveType.Quick, Index = 40, StageId = "demo" }, true));
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Load);

        Assert.Equal(pages, view.Grid!.GetMaxPage());
    }

    /// <summary>
    /// Entries fill pages of six with no spare page after them: 6 entries give 1 page, 7 give 2 and
    /// none gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    public void GalleryPagesHoldEveryEntry(int entries, int pages)
    {
        // The list belongs to the loaded config and is changed in place, so its entries are copied
        // before Clear empties it.
        var kept = album.Galleries.ToList();
        album.Galleries.Clear();
        // Where the shipped entries run out, bare ones are made, whose ids are 100 plus their
        // position.
        album.Galleries.AddRange(Enumerable.Range(0, entries).Select(i => i < kept.Count ? kept[i] : new Gallery { Id = 100 + i }));
        var view = album.Open(AlbumMode.Gallery, ArchiveMode.Load);

        Assert.Equal(pages, view.Grid!.GetMaxPage());
    }

    /// <summary>
    /// Two archives at index 6 make two pages, the second holding indices 6 to 11. Page indices
    /// count from 0, so asking for 5 ends at 1 and asking for -3 ends at 0.
    /// </summary>
    [Fact]
    public void PagesClampAndFillTheirGlobalIndicesAndTheFirstArchiveOfAnIndexWins()
    {
        var first = album.Manual(6);
        album.Manual(6);
        var view = album.Open(AlbumMode.Archive, ArchiveMode.Load);
        var grid = view.Grid!;

        grid.SelectPage(5);
        album.Settle(view);
        Assert.Equal(1, grid.CurPageIndex);
        Assert.Equal(new[] { 6, 7, 8, 9, 10, 11 }, grid.Slots.Select(s => s.SlotIndexInArchiveType));
        Assert.Same(first, grid.Slots[0].PlayerArchive);
        // The second archive of index 6 must not slip into a neighbouring slot.
        Assert.All(grid.Slots.Skip(1), s => Assert.Null(s.PlayerArchive));
        Assert.True(grid.PagePrevButton!.GameObject.ActiveSelf);
        Assert.False(grid.PageNextButton!.GameObject.ActiveSelf);

        grid.PagePrevButton.OnClick.Invoke();
        album.Settle(view);
        Assert.Equal(0, grid.CurPageIndex);
        Assert.True(grid.PageNextButton.GameObject.ActiveSelf);
        grid.SelectPage(-3);
        Assert.Equal(0, grid.CurPageIndex);

        // Closing the screen brings it back on its first page.
        grid.PageNextButton.OnClick.Invoke();
        album.Engine.Run(view.HideAsync());
        Assert.Equal(0, grid.CurPageIndex);
    }

    /// <summary>
    /// A page count of 0 leaves no valid page, and clamping to the last one would give -1; the
    /// index has to stay at 0.
    /// </summary>
    [Fact]
    public void NoGalleryEntriesShowPageZeroWithoutButtonsAndEverySlotEmpty()
    {
        album.Galleries.Clear();
        var view = album.Open(AlbumMode.Gallery, ArchiveMode.Load);
        var grid = view.Grid!;

        grid.SelectPage(3);
        album.Settle(view);

        Assert.Equal(0, grid.CurPageIndex);
        Assert.False(grid.PageNextButton!.GameObject.ActiveSelf);
        Assert.False(grid.PagePrevButton!.GameObject.ActiveSelf);
        Assert.All(grid.Slots, s => Assert.True(s.GalleryEmptyImage!.GameObject.ActiveSelf));
        Assert.True(view.BonusImage!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An entry is unlocked when it is open from the start, or when it is recorded and has images.
    /// The third row is the case between: recorded, but with no images, and so still locked.
    /// </summary>
    public static TheoryData<bool, int, bool, bool> UnlockRules => new()
    {
        // in the unlock records, images, open from the start, unlocked
        { false, 2, false, false },
        { true, 2, false, true },
        { true, 0, false, false },
        { false, 2, true, true },
        { false, 0, true, true },
        { true, 0, true, true },
    };

    [Theory]
    [MemberData(nameof(UnlockRules))]
    public void AGalleryEntryIsOpenWhenTheStoryUnlockedItsImagesOrItIsOpenFromTheStart(bool recorded, int images, bool open, bool unlocked)
    {
        var entry = new Gallery { Id = 77, SpriteName = "cg_100020_Gallery1", Sprites = new[] { "cg_100020", "cg_100021" }.Take(images).ToArray(), Unlock = open };
        album.Galleries.Clear();
        album.Galleries.Add(entry);
        if (recorded)
        {
            // The record's own flag is not consulted.
            album.Scope.GameSettings!.GalleryUnlocks[77] = new GalleryArchive { Id = 77, Unlocked = false };
        }
        var view = album.Open(AlbumMode.Gallery, ArchiveMode.Load);
        var slot = view.Grid!.Slots[0];

        Assert.Equal(unlocked, slot.IsGalleryUnlock());
        var looks = (slot.GalleryLockedImage!.GameObject.ActiveSelf, slot.GalleryEmptyImage!.GameObject.ActiveSelf, slot.ScreenshotImage!.GameObject.ActiveSelf);
        // The tuple is locked, empty, screenshot. Without images the empty look shows even for an
        // unlocked entry; with images it is the thumbnail or the lock.
        Assert.Equal(images == 0 ? (false, true, false) : unlocked ? (false, false, true) : (true, false, false), looks);
        Assert.Equal(images > 0 && unlocked, slot.ScreenshotImage.Sprite is not null);

        // Only an open entry with images opens the viewer.
        slot.OnClick();
        Assert.Equal(images > 0 && unlocked ? entry : null, view.ViewerGallery);
        Assert.False(view.Grid.Slots[1].IsGalleryUnlock());
    }

    [Fact]
    public void TheViewerShowsTheImagesInOrderAndTheClickAfterTheLastReturnsToTheGrid()
    {
        var entry = album.Galleries[0];
        album.Scope.GameSettings!.GalleryUnlocks[entry.Id] = new GalleryArchive { Id = entry.Id, Unlocked = true };
        var view = album.Open(AlbumMode.Gallery, ArchiveMode.Load);
        var image = view.ViewerImage!;

        view.Grid!.Slots[0].OnClick();
        Assert.False(view.AlbumRoot!.ActiveSelf);
        Assert.True(image.GameObject.ActiveSelf);
        album.Engine.Run(FrameTask.WaitUntil(() => image.Sprite is not null));
        var shown = new List<string?> { image.Sprite!.Name };
        var first = image.Sprite;
        view.OnClickGallery();
        // The image may still hold the first sprite, or none, while the next one loads, so both
        // are waited out.
        album.Engine.Run(FrameTask.WaitUntil(() => image.Sprite != first && image.Sprite is not null));
        shown.Add(image.Sprite!.Name);
        Assert.Equal(entry.Sprites, shown);

        // The entry has two images, so this second click goes past the last one.
        view.OnClickGallery();
        album.Engine.Step(3);
        Assert.True(view.AlbumRoot.ActiveSelf);
        Assert.False(image.GameObject.ActiveSelf);
        Assert.Null(image.Sprite);
        Assert.Null(view.ViewerGallery);
        Assert.Equal(0, view.GalleryIndex);
    }

    [Fact]
    public void HidingTheScreenClosesAnOpenViewer()
    {
        var entry = album.Galleries[0];
        album.Scope.GameSettings!.GalleryUnlocks[entry.Id] = new GalleryArchive { Id = entry.Id };
        var view = album.Open(AlbumMode.Gallery, ArchiveMode.Load);
        // Opened and moved on by one click, so the viewer has both an entry and a position to give
        // up when the screen hides.
        view.ShowGallery(entry);
        view.OnClickGallery();

        album.Engine.Run(view.HideAsync());
        album.Engine.Step(3);

        Assert.Null(view.ViewerGallery);
        Assert.Equal(0, view.GalleryIndex);
        Assert.True(view.AlbumRoot!.ActiveSelf);
        Assert.False(view.ViewerImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SwitchingToTheGalleryAndBackKeepsSaveOrLoadAndAStageLoadClosesTheScreen()
    {
        var view = album.Open(AlbumMode.Archive, ArchiveMode.SaveOrLoad);

        view.GalleryToggle!.IsOn = true;
        album.Settle(view);
        Assert.Equal(AlbumMode.Gallery, view.AlbumMode);
        Assert.False(view.ArchiveToggle!.IsOn);
        // The slots drop to None in the gallery, so SaveOrLoad has to be remembered outside them
        // for the way back.
        Assert.All(view.Grid!.Slots, s => Assert.Equal((AlbumMode.Gallery, ArchiveMode.None), (s.AlbumMode, s.ArchiveMode)));
        view.ArchiveToggle.IsOn = true;
        album.Settle(view);
        Assert.Equal((AlbumMode.Archive, ArchiveMode.SaveOrLoad), (view.Grid.AlbumMode, view.Grid.ArchiveMode));
        Assert.Throws<ArgumentOutOfRangeException>(() => view.RefreshAlbumMode((AlbumMode)2));

        // The event is fired by hand; no stage has to load for the screen to close itself.
        album.Scope.Container.Resolve<EventManager>().Fire(EventEnum.Stage_Loading);
        album.Engine.Step(3);
        Assert.Equal(EnumViewState.Hidden, view.UIState);
    }
}
