/*
 * Drives the collection page from its character cards through opening, side bar tabs, key
 * navigation and closing. Cards supplies the cards and Open clicks one and waits until the page is
 * shown, refreshed and wired, which the tab tests depend on. Tabs are switched by setting a
 * toggle's IsOn, after which frames are stepped before panels and selection are read. A tab's
 * number is its index in BarButtons and SelectionToggles alike.
 */
using System.Numerics;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.Collection;

public sealed class CollectionViewTests : IDisposable
{
    private readonly CollectionFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Sorts by CharacterId, so index 0 is character 1 and index 1 is character 2, whatever order
    /// the children dictionary yields.
    /// </summary>
    private List<CollectionItem_CharacterCard> Cards()
    {
        var item = fixture.Load<CollectionItem>(UIItemInfoReference.CollectionItem);
        return item.ChildrenUIList.Keys.OfType<CollectionItem_CharacterCard>().OrderBy(c => c.CharacterId).ToList();
    }

    /// <summary>
    /// Waits in stages: the click, the Shown state, then the refresh that loads the picture. Single
    /// throws unless exactly one collection page is showing.
    /// </summary>
    private CollectionView Open(CollectionItem_CharacterCard card)
    {
        fixture.Engine.Run(card.OnClick());
        var view = fixture.Scene.UI.GetAllShowingViews().OfType<CollectionView>().Single();
        fixture.Engine.Run(FrameTask.WaitUntil(() => view.UIState == EnumViewState.Shown));
        fixture.Engine.Run(view.Refreshing);
        // The side bar's toggles are wired at the page's first start.
        fixture.Engine.Step(2);
        return view;
    }

    private static bool Shown(UIItemPresenter? panel) => panel!.SceneObject!.ActiveSelf;

    [Fact]
    public void CardsShowTheUnlockSetAndEveryCardOpensThePageForItsCharacter()
    {
        // Unlocks that the settings already hold are cleared, so character 1 is the only unlocked
        // one.
        fixture.Settings.CollectionCharacterUnlocks.Clear();
        fixture.Settings.CollectionCharacterUnlocks.Add(1);
        var cards = Cards();

        Assert.Equal([1, 2], cards.Select(c => c.CharacterId));
        // The pairs are (unlocked art, locked art), so a card must show one set and hide the
        // other.
        Assert.Equal([(true, false), (false, true)], cards.Select(c => (c.ShowsUnlocked, c.ShowsLocked)));

        // A locked card still opens the page; the page follows the last card clicked.
        var view = Open(cards[1]);
        Assert.Equal(2, view.CharacterId);
        Assert.True(view.MainImage!.GameObject.ActiveSelf);
        Assert.NotNull(view.MainImage.Sprite);

        // The page is still open from the previous card, so the same view must be reused and its
        // id moved from 2 to 1.
        var again = Open(cards[0]);
        Assert.Same(view, again);
        Assert.Equal(1, view.CharacterId);
        Assert.True(view.MainImage.GameObject.ActiveSelf);
        Assert.Empty(fixture.Scene.Problems);
    }

    [Fact]
    public void ThePictureIsHiddenUntilItsSpriteIsLoadedAndStaysHiddenForAnIdWithoutRecord()
    {
        var card = Cards()[1];
        // Open is not used here because it waits for the refresh, and the state before that wait
        // is the one being checked.
        fixture.Engine.Run(card.OnClick());
        var view = fixture.Scene.UI.GetAllShowingViews().OfType<CollectionView>().Single();
        Assert.False(view.Refreshing.IsCompleted);
        Assert.False(view.MainImage!.GameObject.ActiveSelf);
        fixture.Engine.Run(view.Refreshing);
        Assert.True(view.MainImage.GameObject.ActiveSelf);

        view.CharacterId = 99;
        // Refreshing is read again after the id changes, so that the wait covers the refresh for
        // id 99 and not the finished one.
        fixture.Engine.Run(view.Refreshing);
        Assert.False(view.MainImage.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ASideBarTabShowsOnlyItsPanelWithThePagesCharacterAndTakesTheSelection(int tab)
    {
        var view = Open(Cards()[1]);
        // The order must match the tab numbers, since tab indexes this array, the ids below and
        // the buttons.
        UIItemPresenter?[] panels = [view.Storylines, view.Galleries, view.SideStories, view.Viewer];
        Assert.All(panels, p => Assert.False(Shown(p)));
        Assert.Equal([0, 1, 2, 3], view.BarButtons.Select(b => b!.Toggle!.Param));

        view.BarButtons[tab]!.Toggle!.IsOn = true;
        // The viewer's refresh is awaited for all four tabs; the two frames after it give the
        // toggle change time to reach panels and selection.
        fixture.Engine.Run(view.Viewer!.Refreshing);
        fixture.Engine.Step(2);

        // For tab 2 the expected sequence is false, false, true, false.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == tab), panels.Select(Shown));
        int[] ids = [view.Storylines!.CharacterId, view.Galleries!.CharacterId, view.SideStories!.CharacterId, view.Viewer.CharacterId];
        // Only the opened panel's id is compared; 2 is the character of the card that was clicked.
        Assert.Equal(2, ids[tab]);
        Assert.Same(view.SelectionToggles[tab]!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.False(view.MainImage!.GameObject.ActiveSelf);
        Assert.True(view.BarButtons[tab]!.SelectedShown);

        // Turning the tab off leaves the panel as it is.
        view.BarButtons[tab]!.Toggle!.IsOn = false;
        Assert.True(Shown(panels[tab]));
        Assert.False(view.BarButtons[tab]!.SelectedShown);
    }

    [Fact]
    public void TheSideStoryTabListsTheCharactersSideStories()
    {
        var view = Open(Cards()[0]);
        view.BarButtons[CollectionView.SideStoryTab]!.Toggle!.IsOn = true;
        fixture.Engine.Step(2);
        Assert.Single(fixture.Slots<SideStorySlot>(view.SideStories!.Pool!));
    }

    [Fact]
    public void NavigationWithNothingSelectedSelectsTheShownPanelsToggleOrTheFirst()
    {
        var view = Open(Cards()[0]);
        var events = EventSystem.Current!;
        // Clearing the selection sets up the case under test. No panel is open yet, so navigation
        // falls back to toggle 0.
        events.SetSelectedGameObject(null);
        view.OnUINavigate(new Vector2(0, -1));
        Assert.Same(view.SelectionToggles[0]!.GameObject, events.CurrentSelectedGameObject);

        // Something selected: navigation leaves it.
        view.OnUINavigate(new Vector2(0, -1));
        Assert.Same(view.SelectionToggles[0]!.GameObject, events.CurrentSelectedGameObject);

        view.BarButtons[CollectionView.GalleryTab]!.Toggle!.IsOn = true;
        fixture.Engine.Step();
        events.SetSelectedGameObject(null);
        // The direction is up this time and was down before; the open gallery panel, not the
        // direction, decides that toggle 1 is selected.
        view.OnUINavigate(new Vector2(0, 1));
        Assert.Same(view.SelectionToggles[1]!.GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void TheSideBarMirrorsEverySecondShownEntryAndKeepsItsLabelsUpright()
    {
        var view = Open(Cards()[0]);
        var entries = view.BarButtons.Select(b => b!.SceneObject!).ToList();
        entries[1].SetActive(false);
        // The odd scale marks the hidden entry: if the refresh touched it, the value 2 would be
        // lost.
        entries[1].Transform.LocalScale = new Vector3(2f, 2f, 1f);
        view.RefreshLanguageSpecialSupply();

        var mirrored = new Vector3(-1f, 1f, 1f);
        // Entries 0, 2 and 3 are shown, so the second shown one is entry 2, not entry 1. It alone
        // is flipped, and entry 3 starts the next pair unflipped.
        Assert.Equal([Vector3.One, new Vector3(2f, 2f, 1f), mirrored, Vector3.One], entries.Select(e => e.Transform.LocalScale));
        // A label inside a flipped entry is flipped too, and -1 times -1 gives 1, so its text
        // reads the right way round.
        Assert.All(entries[2].GetComponentsInChildren<Text>(includeInactive: true), t => Assert.Equal(mirrored, t.GameObject.Transform.LocalScale));
        Assert.All(entries[3].GetComponentsInChildren<Text>(includeInactive: true), t => Assert.Equal(Vector3.One, t.GameObject.Transform.LocalScale));
    }

    [Fact]
    public void BackButtonCancelAndStageLoadingCloseThePageAndClosingResetsTheTabs()
    {
        var cards = Cards();
        var view = Open(cards[0]);
        // A tab is switched on first so that closing has a toggle and a panel to reset.
        view.BarButtons[CollectionView.ChapterTab]!.Toggle!.IsOn = true;
        fixture.Engine.Step();

        view.BackButton!.OnClick.Invoke();
        fixture.Engine.Step(3);
        Assert.Equal(EnumViewState.Hidden, view.UIState);
        Assert.All(view.BarButtons, b => Assert.False(b!.Toggle!.IsOn));
        Assert.False(Shown(view.Storylines));

        Open(cards[0]);
        view.OnUICancel();
        fixture.Engine.Step(3);
        Assert.Equal(EnumViewState.Hidden, view.UIState);

        // The page is opened anew before each way of closing, since a hidden page could not show
        // that the event closed it.
        Open(cards[0]);
        fixture.Scene.Scope.Container.Resolve<EventManager>().Fire(EventEnum.Stage_Loading);
        fixture.Engine.Step(3);
        Assert.Equal(EnumViewState.Hidden, view.UIState);

        // Hidden, the page no longer follows stage loads.
        fixture.Scene.Scope.Container.Resolve<EventManager>().Fire(EventEnum.Stage_Loading);
        fixture.Engine.Step(3);
        Assert.Empty(fixture.Scene.Problems);
    }
}
