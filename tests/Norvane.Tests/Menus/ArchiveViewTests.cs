/*
 * Tests the save and load view whose toggles switch between auto, quick and numbered manual pages:
 * what each page shows, clicks on empty and filled slots, deletion, decoded screenshots and the
 * selected slot. Open shows the view and then gives it its mode, Saved puts an archive into the
 * store, and Toggle turns a page name into the control that switches to it. Archives go into the
 * store before the view opens, so the grid can find them. Screenshots are decoded off the frame
 * thread, so tests that look at one call the engine's Settle and do not rely on stepped frames
 * alone.
 */
using System.Globalization;
using Norvane.Asset;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;
using Mode = Norvane.Scripts.UI.UIItem.ArchiveItem.ArchiveItemMode;

namespace Norvane.Tests.Menus;

public sealed class ArchiveViewTests : IDisposable
{
    private readonly AlbumFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The mode is set once the view is shown and then given a frame, so a test gets a view whose
    /// slots already follow that mode.
    /// </summary>
    private ArchiveView Open(Mode mode)
    {
        var view = game.Engine.Run(game.UI.ShowUIAsync<ArchiveView>(UIViewInfoReference.ArchiveView.ToUIViewInfo()))!;
        game.Engine.Run(FrameTask.WaitUntil(() => view.UIState == EnumViewState.Shown));
        view.SetMode(mode);
        game.Engine.Step();
        return view;
    }

    /// <summary>
    /// The step is left at its default, 0, which the click test tells apart from the running
    /// stage's step 7. The blank picture has exactly the slot's size.
    /// </summary>
    private PlayerArchive Saved(ArchiveType type, int index, LanguageEnum language = LanguageEnum.None)
    {
        var archive = new PlayerArchive { ArchiveType = type, Index = index, StageId = "demo", Screenshot = ImageCodec.ToBase64(new Texture2D(ArchiveSlot.Width, ArchiveSlot.Height)) };
        Assert.True(game.Archives.SavePlayerArchive(archive, autoSetTime: true));
        // The store stamps the language it runs in; a test sets its own afterwards.
        archive.Language = language;
        return archive;
    }

    /// <summary>
    /// Single makes a missing or doubled label a failure in place of a wrong text, and inactive
    /// labels count as well.
    /// </summary>
    private static string Label(Component component) => component.GameObject.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Label").Value;

    [Fact]
    public void TheShippedViewOpensOnTheFirstManualPageOfEmptySlots()
    {
        var view = Open(Mode.Load);
        var grid = view.Grid!;

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, grid.Slots.Select(s => s.SlotIndexInView));
        // Param is the page a toggle stands for: numbered manual pages from 1, with 0 for quick
        // and -1 for auto.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, grid.PageToggles.Select(t => t.Param));
        Assert.Equal((-1, 0), (grid.AutoSaveToggle!.Param, grid.QuickSaveToggle!.Param));
        Assert.True(grid.PageToggles[0].IsOn);
        Assert.False(grid.AutoSaveToggle.IsOn || grid.QuickSaveToggle.IsOn);
        Assert.Equal("自动存档", Label(grid.AutoSaveToggle));
        Assert.Equal("2", Label(grid.PageToggles[1]));
        Assert.All(grid.Slots, s =>
        {
            Assert.Equal((ArchiveType.Manual, Mode.Load, (PlayerArchive?)null), (s.ArchiveType, s.Mode, s.PlayerArchive));
            Assert.Equal(87.ToLanguage(), s.TitleText!.Value);
            Assert.False(s.DeleteButton!.Interactable);
            Assert.True(s.EmptyImage!.GameObject.ActiveSelf);
            Assert.False(s.ScreenshotImage!.GameObject.ActiveSelf);
            Assert.Equal("", s.LanguageText!.Value);
        });
        Assert.True(!game.Problems.Any(), string.Join("\n", game.Problems));

        view.CloseButton!.OnClick.Invoke();
        game.Engine.Step(3);
        Assert.Equal(EnumViewState.Hidden, view.UIState);
    }

    /// <summary>
    /// Loaded apart from the view, each template has to bring its own references and toggles,
    /// without the view to fill them in.
    /// </summary>
    [Fact]
    public void TheGridAndTheSlotAlsoLoadAsItemsOfTheirOwn()
    {
        var grid = LoadItem<ArchiveItem>(UIItemInfoReference.ArchiveItem);
        var slot = LoadItem<ArchiveSlot>(UIItemInfoReference.ArchiveSlot);
        game.Engine.Step(2);

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, grid.Slots.Select(s => s.SlotIndexInView));
        Assert.Equal(5, grid.PageToggles.Count);
        Assert.NotNull(grid.AutoSaveToggle);
        Assert.NotNull(grid.QuickSaveToggle);
        // Pages count from 1, so page 3 with 6 slots starts at (3 - 1) * 6 = 12, the index
        // expected of a slot at position 0.
        slot.SetData(ArchiveType.Manual, 6, null, 3);
        Assert.Equal((12, 87.ToLanguage(), false), (slot.SlotIndexInArchiveType, slot.TitleText!.Value, slot.DeleteButton!.Interactable));
        Assert.All(new Component?[] { slot.SlotButton, slot.ScreenshotImage, slot.EmptyImage, slot.LanguageText }, Assert.NotNull);
        Assert.True(!game.Problems.Any(), string.Join("\n", game.Problems));
    }

    /// <summary>
    /// Builds an item by hand: the template comes from its bundle, is instantiated under the window
    /// root and is joined to a presenter resolved from a child scope made for this one item.
    /// </summary>
    private T LoadItem<T>(int id) where T : UIItemPresenter
    {
        var info = id.ToUIItemInfo()!;
        var bundles = game.Scope.Container.Resolve<AssetBundleManager>();
        var template = game.Engine.Run(bundles.LoadAssetInBundleAsync<GameObjectTemplate>(info.UIItemAssetName, info.UIItemAssetBundleName))!;
        var copy = Instantiator.Instantiate(template, game.UI.UiWindowRoot, assets: new BundleTemplateAssetResolver(bundles));
        // Inactive while it is being set up, so that the presenter is bound to it before it
        // becomes active.
        copy.SetActive(false);
        var itemScope = game.Scope.Container.CreateScope(builder => builder.RegisterEntryPoint(typeof(T)).AsSelf());
        var presenter = itemScope.Resolve<T>();
        presenter.Setup(copy, itemScope, info, copy.GetComponent<UIItemSelector>()!);
        copy.SetActive(true);
        return presenter;
    }

    /// <summary>
    /// Auto and quick begin at index 0. Manual page n begins at (n - 1) * 6, so page 3 covers 12 to
    /// 17.
    /// </summary>
    public static TheoryData<string, ArchiveType, int[]> Pages => new()
    {
        // toggle switched on, type shown, indices of the archives shown in slot order (and written by a save there)
        { "auto", ArchiveType.Auto, [0, 1, 2, 3, 4, 5] },
        { "quick", ArchiveType.Quick, [0, 1, 2, 3, 4, 5] },
        { "1", ArchiveType.Manual, [0, 1, 2, 3, 4, 5] },
        { "2", ArchiveType.Manual, [6, 7, 8, 9, 10, 11] },
        { "3", ArchiveType.Manual, [12, 13, 14, 15, 16, 17] },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void APageToggleShowsItsArchivesInSlotOrder(string page, ArchiveType type, int[] indices)
    {
        // Every kind at every index but one, so a slot showing another kind or index is seen.
        foreach (var kind in new[] { ArchiveType.Auto, ArchiveType.Quick, ArchiveType.Manual })
        {
            // The gap is at the page's fourth index, for example 9 on page 2. Slot 3 then has to
            // be empty, and the archives after it must not move up to close the gap.
            foreach (var index in Enumerable.Range(0, 18).Where(i => i != indices[3]))
            {
                Saved(kind, index);
            }
        }
        var grid = Open(Mode.Load).Grid!;

        Toggle(grid, page).IsOn = true;
        game.Engine.Step();

        Assert.All(grid.Slots.Where(s => s.SlotIndexInView != 3), s => Assert.Equal((type, indices[s.SlotIndexInView]), (s.PlayerArchive!.ArchiveType, s.PlayerArchive.Index)));
        Assert.Null(grid.Slots[3].PlayerArchive);
        Assert.Equal(indices, grid.Slots.Select(s => s.SlotIndexInArchiveType));
        Assert.All(grid.Slots, s => Assert.Equal(type, s.ArchiveType));
        Assert.True(grid.Slots[0].DeleteButton!.Interactable);
        Assert.False(grid.Slots[3].DeleteButton!.Interactable);
    }

    /// <summary>
    /// Page names count from 1 and the list from 0, so page 2 is PageToggles[1].
    /// </summary>
    private static ToggleEx Toggle(ArchiveItem grid, string page) => page switch
    {
        "auto" => grid.AutoSaveToggle!,
        "quick" => grid.QuickSaveToggle!,
        _ => grid.PageToggles[int.Parse(page, CultureInfo.InvariantCulture) - 1],
    };

    /// <summary>
    /// The save goes to the slot's own index: slot 2 on manual page 2 writes 6 + 2 = 8, and slot 2
    /// on the quick or auto page writes 2.
    /// </summary>
    [Theory]
    [InlineData("2", ArchiveType.Manual, 6)]
    [InlineData("quick", ArchiveType.Quick, 0)]
    [InlineData("auto", ArchiveType.Auto, 0)]
    public void AnEmptySlotInSaveModeSavesItsPagesKindAtItsIndexOutsideTheRotation(string page, ArchiveType type, int firstIndex)
    {
        // One quick and one auto archive wait at index 0; a save that shifted older ones along
        // would change these indices.
        var others = new[] { Saved(ArchiveType.Quick, 0), Saved(ArchiveType.Auto, 0) };
        game.PlayDemo();
        game.Stages.GetCurrentStageContext()!.Step = 4;
        var grid = Open(Mode.Save).Grid!;
        Toggle(grid, page).IsOn = true;
        var slot = grid.Slots[2];

        slot.OnClick();
        game.Engine.Step(3);
        // The steps run the save; Settle then waits for the new screenshot to be decoded.
        game.Engine.Settle();

        Assert.Null(game.Dialog);
        var written = slot.PlayerArchive!;
        Assert.Equal((type, firstIndex + 2, "demo", 4), (written.ArchiveType, written.Index, written.StageId, written.Step));
        Assert.Contains(written, game.Scope.PlayerArchives![type]);
        Assert.True(File.Exists(Path.Combine(PathSettings.ArchivePath, written.ArchiveName)));
        // The archives already there keep their indices.
        Assert.All(others, o => Assert.Equal(0, o.Index));
        // The save is stamped with the language the game runs in.
        Assert.Equal(("Chs", false, true), (slot.LanguageText!.Value, slot.EmptyImage!.GameObject.ActiveSelf, slot.DeleteButton!.Interactable));
        Assert.Equal(ArchiveSlot.Width, slot.ScreenshotImage!.Sprite!.Texture.Width);
    }

    /// <summary>
    /// In SaveOrLoad the question is a choice and not a confirmation: Yes saves over the archive
    /// and No loads it, so neither button backs out.
    /// </summary>
    public static TheoryData<Mode, int, string, bool, bool> Clicks => new()
    {
        // mode, question (0: none), button pressed, saved over, loaded
        { Mode.Save, 34, "YesButton", true, false },
        { Mode.Load, 38, "YesButton", false, true },
        { Mode.Load, 38, "NoButton", false, false },
        { Mode.SaveOrLoad, 49, "YesButton", true, false },
        { Mode.SaveOrLoad, 49, "NoButton", false, true },
        { Mode.None, 0, "", false, false },
    };

    /// <summary>
    /// The archive holds step 0 and the stage step 7. A save brings 7 into the same archive object,
    /// a load brings the stage down to 0, and a row that does neither leaves both as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clicks))]
    public void AFilledSlotAsksBeforeSavingOrLoadingByTheGridsMode(Mode mode, int question, string button, bool saved, bool loaded)
    {
        var archive = Saved(ArchiveType.Quick, 1);
        game.PlayDemo();
        game.Stages.GetCurrentStageContext()!.Step = 7;
        var grid = Open(mode).Grid!;
        grid.QuickSaveToggle!.IsOn = true;
        var slot = grid.Slots[1];
        Assert.Same(archive, slot.PlayerArchive);

        slot.SlotButton!.OnClick.Invoke();
        game.Engine.Step(3);
        Assert.Equal(question == 0 ? null : question.ToLanguage(), game.Dialog?.Message);
        if (question != 0)
        {
            game.Answer(button);
        }
        // Taken before the wait, since Loading is false in any case once the wait is over.
        var loading = slot.Loading;
        game.Finish(FrameTask.WaitUntil(() => !slot.Loading));

        Assert.Equal(saved ? 7 : 0, archive.Step);
        Assert.Equal(loaded, loading);
        Assert.Equal(loaded ? 0 : 7, game.Stages.GetCurrentStageContext()!.Step);
        Assert.Single(game.Scope.PlayerArchives![ArchiveType.Quick]);
    }

    /// <summary>
    /// The deletion is asked for first through the method and then through the button, so both ways
    /// in are covered. A No must leave the file and the slot alone; a Yes must remove the file, the
    /// entry in the store and what the slot shows.
    /// </summary>
    [Fact]
    public void TheDeleteQuestionDeletesTheArchiveOnlyOnYes()
    {
        // En gives the slot a language text, so that its emptying after the deletion can be seen.
        var archive = Saved(ArchiveType.Manual, 4, LanguageEnum.En);
        var grid = Open(Mode.Load).Grid!;
        var slot = grid.Slots[4];
        var path = Path.Combine(PathSettings.ArchivePath, archive.ArchiveName);

        slot.OnClickDelete();
        game.Engine.Step(3);
        Assert.Equal(86.ToLanguage(), game.Dialog!.Message);
        Assert.Equal((32.ToLanguage(), 33.ToLanguage()), (DialogLabel("YesText"), DialogLabel("NoText")));
        game.Answer("NoButton");
        Assert.Same(archive, slot.PlayerArchive);
        Assert.True(File.Exists(path));

        slot.DeleteButton!.OnClick.Invoke();
        game.Engine.Step(3);
        game.Answer("YesButton");
        Assert.False(File.Exists(path));
        Assert.Empty(game.Scope.PlayerArchives![ArchiveType.Manual]);
        Assert.Null(slot.PlayerArchive);
        Assert.Equal((87.ToLanguage(), false, true, ""), (slot.TitleText!.Value, slot.DeleteButton.Interactable, slot.EmptyImage!.GameObject.ActiveSelf, slot.LanguageText!.Value));

        // An empty slot asks nothing.
        slot.OnClickDelete();
        game.Engine.Step(3);
        Assert.Null(game.Dialog);
    }

    private string DialogLabel(string name) =>
        game.Dialog!.SceneObject!.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == name).Value;

    /// <summary>
    /// With the file gone the deletion does not go through, and the slot must go on showing the
    /// archive with its delete button usable, not look empty as after a real deletion.
    /// </summary>
    [Fact]
    public void DeletingAnArchiveWhoseFileIsGoneKeepsShowingIt()
    {
        var archive = Saved(ArchiveType.Auto, 0);
        File.Delete(Path.Combine(PathSettings.ArchivePath, archive.ArchiveName));
        var grid = Open(Mode.Load).Grid!;
        grid.AutoSaveToggle!.IsOn = true;
        var slot = grid.Slots[0];

        slot.OnClickDelete();
        game.Engine.Step(3);
        game.Answer("YesButton");

        Assert.Same(archive, slot.PlayerArchive);
        Assert.True(slot.DeleteButton!.Interactable);
    }

    /// <summary>
    /// An archive with None shows no language text; the other two rows show the name of the enum
    /// value.
    /// </summary>
    [Theory]
    [InlineData(LanguageEnum.None, "")]
    [InlineData(LanguageEnum.En, "En")]
    [InlineData(LanguageEnum.Chs, "Chs")]
    public void AFilledSlotShowsItsSaveTimeScreenshotAndLanguage(LanguageEnum language, string shown)
    {
        var archive = Saved(ArchiveType.Manual, 0, language);
        var slot = Open(Mode.Load).Grid!.Slots[0];
        game.Engine.Settle();

        Assert.Equal(shown, slot.LanguageText!.Value);
        Assert.Equal(Norvane.Scripts.Utilities.TimeUtility.ToLocalTimeString(archive.SaveTime, "yyyy-MM-dd HH:mm"), slot.TitleText!.Value);
        Assert.True(slot.ScreenshotImage!.GameObject.ActiveSelf);
        Assert.False(slot.EmptyImage!.GameObject.ActiveSelf);
        Assert.Equal((ArchiveSlot.Width, ArchiveSlot.Height), (slot.ScreenshotImage.Sprite!.Texture.Width, slot.ScreenshotImage.Sprite.Texture.Height));
    }

    /// <summary>
    /// A picture that comes back late must not land on a slot that has changed since. Two cases are
    /// run: the slot emptied in the meantime, and the slot disposed, where a late sprite would have
    /// no owner left to release it.
    /// </summary>
    [Fact]
    public void AScreenshotDecodedAfterTheSlotMovedOnIsDropped()
    {
        Saved(ArchiveType.Manual, 0);
        var slot = Open(Mode.Load).Grid!.Slots[0];
        game.Engine.Settle();
        // Kept here, as the slot gives up its reference when it is emptied.
        var archive = slot.PlayerArchive!;

        // Each decoding runs off the frame thread; the slot is emptied, and then disposed, before they come back.
        slot.RefreshDisplay();
        slot.SetData(ArchiveType.Manual, 6, null, 1);
        game.Engine.Settle();
        Assert.Null(slot.ScreenshotImage!.Sprite);
        Assert.True(slot.EmptyImage!.GameObject.ActiveSelf);

        slot.SetData(ArchiveType.Manual, 6, archive, 1);
        slot.Dispose();
        game.Engine.Settle();
        Assert.Null(slot.ScreenshotImage.Sprite);
    }

    /// <summary>
    /// The second ShowAsync is not followed by SetMode, so SaveOrLoad has to come from what the
    /// view kept, while the page must go back from quick to the first manual one.
    /// </summary>
    [Fact]
    public void ReopeningShowsTheFirstPageInTheStoredModeAndAStageLoadClosesTheView()
    {
        var view = Open(Mode.SaveOrLoad);
        var grid = view.Grid!;
        grid.QuickSaveToggle!.IsOn = true;
        game.Engine.Step();
        Assert.False(grid.PageToggles[0].IsOn);
        game.Engine.Run(view.HideAsync());

        game.Engine.Run(view.ShowAsync());
        game.Engine.Step(3);
        Assert.True(grid.PageToggles[0].IsOn);
        Assert.False(grid.QuickSaveToggle.IsOn);
        Assert.All(grid.Slots, s => Assert.Equal((ArchiveType.Manual, Mode.SaveOrLoad), (s.ArchiveType, s.Mode)));

        game.Scope.Container.Resolve<EventManager>().Fire(EventEnum.Stage_Loading);
        game.Engine.Step(3);
        Assert.Equal(EnumViewState.Hidden, view.UIState);
    }

    /// <summary>
    /// Three cases: nothing selected, a slot's button selected, and another control of the same
    /// grid selected, which must not count as a slot.
    /// </summary>
    [Fact]
    public void TheSelectedSlotIsTheOneWhoseButtonHasTheSelection()
    {
        var grid = Open(Mode.Load).Grid!;
        var events = EventSystem.Current!;

        events.SetSelectedGameObject(null);
        Assert.False(grid.TryGetSelectedSlot(out _));
        events.SetSelectedGameObject(grid.Slots[4].SlotButton!.GameObject);
        Assert.True(grid.TryGetSelectedSlot(out var slot));
        Assert.Same(grid.Slots[4], slot);
        events.SetSelectedGameObject(grid.PageToggles[0].GameObject);
        Assert.False(grid.TryGetSelectedSlot(out _));
    }
}
