/*
 * Checks the older pause menu over the loaded "demo" stage: its entries, its marks and the ways it
 * closes. Open prepares a running story with auto mode on, shows the menu and chooses the settings
 * entry; the tests then click entries, send cancel or navigation, and step the engine until the
 * outcome is reached. The selection lives in the shared EventSystem.Current, so the cancel and
 * navigation tests set it themselves before each input.
 */
using System.Numerics;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;
using Mode = Norvane.Scripts.UI.UIItem.ArchiveItem.ArchiveItemMode;

namespace Norvane.Tests.Menus;

/// <summary>The older pause menu from its bundle over a running story: its entries, its guarded return to the title and its cancel.</summary>
public sealed class PauseViewTests : OlderMenuFixture
{
    /// <summary>
    /// The stage must be loaded first, since auto mode is set on the current stage. It is turned on
    /// here only so that the menu can be seen turning it off.
    /// </summary>
    private PauseView Open()
    {
        Engine.Run(Stages.LoadStage("demo"));
        Stages.CurrentStage!.AutoState = true;
        var pause = Show<PauseView>(UIViewInfoReference.PauseView);
        // Show calls neither of these two, so the opening animation and the first entry are
        // started by hand.
        pause.PlayInAnim();
        pause.OnMenuButtonClick(PauseView.SettingsEntry);
        Engine.Step(2);
        return pause;
    }

    // Longer than the close takes, so a close that had begun would be over.
    private void PastTheCloseTime() => Engine.Step((int)(PauseView.OutAnimSeconds / TestEngine.Frame) + 5);

    private static bool Shown(UIItemPresenter? panel) => panel!.SceneObject!.ActiveSelf;

    /// <summary>
    /// Returns the ids of all entries that are on, so comparing with a single id also proves that
    /// no other entry is marked.
    /// </summary>
    private static int[] Marked(PauseView pause) => pause.Entries.Where(e => e.IsOn).Select(e => e.Id).ToArray();

    [Fact]
    public void OpeningStopsAutoModeAndTheEntriesSwitchBetweenTheSettingsPanelAndTheArchiveGrid()
    {
        var pause = Open();
        // Open set this to true just before showing the menu, so false can only come from the
        // opening.
        Assert.False(Stages.CurrentStage!.AutoState);
        Assert.True(pause.RootAnimation!.IsPlaying);
        Assert.Equal([0, 1, 2, 3, 4], pause.Entries.Select(e => e.Id));
        Assert.Equal((true, false), (Shown(pause.SettingsPanel), Shown(pause.ArchiveGrid)));
        Assert.Equal([0], Marked(pause));

        pause.Entries[PauseView.ArchiveEntry].Click();
        Assert.Equal((false, true), (Shown(pause.SettingsPanel), Shown(pause.ArchiveGrid)));
        Assert.Equal(Mode.SaveOrLoad, pause.ArchiveGrid!.Mode);
        Assert.Equal([1], Marked(pause));
        Assert.Same(pause.Entries[1].Button!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);

        // The fourth entry is only marked; the panels stay as they are.
        pause.Entries[3].Click();
        Assert.Equal([3], Marked(pause));
        Assert.Equal((false, true), (Shown(pause.SettingsPanel), Shown(pause.ArchiveGrid)));
    }

    [Fact]
    public void AnEntryStaysMarkedWhenThePointerLeavesUntilAnotherIsChosen()
    {
        var pause = Open();
        var settings = pause.Entries[0];
        var pointer = EventSystem.Current!.Pointer;
        // Open chose this entry, so its mark must outlast the pointer. The entry below was not
        // chosen, and its mark comes and goes with the pointer.
        settings.Button!.OnPointerExit(pointer);
        Assert.True(settings.IsMarked);

        var about = pause.Entries[3];
        about.Button!.OnPointerEnter(pointer);
        Assert.True(about.IsMarked);
        about.Button.OnPointerExit(pointer);
        Assert.False(about.IsMarked);
    }

    [Fact]
    public void TheCollectionEntryLeavesForTheHubsCollectionTabWithoutItsReturnToTitle()
    {
        var pause = Open();
        pause.Entries[PauseView.CollectionEntry].Click();

        // Waits for both ends of the change, the menu gone and the hub fully shown, without fixing
        // which comes first.
        Engine.Until(() => pause.UIState == EnumViewState.Hidden && UI.GetShowingView<SettingsView>() is { UIState: EnumViewState.Shown });
        var hub = UI.GetShowingView<SettingsView>()!;
        Engine.Step(2);
        Assert.False(hub.MainViewButton!.SceneObject!.ActiveSelf);
        Assert.True(hub.Collection!.SceneObject!.ActiveSelf);
        Assert.False(hub.SettingsPanel!.SceneObject!.ActiveSelf);
    }

    [Fact]
    public void ReturnToTitleAsksAndANoLeavesTheMenuAsItWas()
    {
        var pause = Open();
        // Moves the mark away from entry 0, so that after a "no" the expected 1 shows the earlier
        // choice was kept and not reset.
        pause.Entries[PauseView.ArchiveEntry].Click();

        pause.Entries[4].Click();
        var question = Question();
        Assert.Equal(35.ToLanguage(), question.Message);
        // Asking does not move the mark; the entry stays off while the question is open.
        Assert.False(pause.Entries[4].IsOn);
        question.VisualRoot!.Find("Panel")!.Find("NoButton")!.GameObject.GetComponent<ButtonEx>()!.OnSubmit(null);
        Engine.Until(() => question.UIState == EnumViewState.Hidden);

        Assert.Equal(EnumViewState.Shown, pause.UIState);
        Assert.Equal([1], Marked(pause));
        Assert.NotNull(Stages.CurrentStage);

        pause.Entries[4].Click();
        Question().VisualRoot!.Find("Panel")!.Find("YesButton")!.GameObject.GetComponent<ButtonEx>()!.OnSubmit(null);
        // A yes has two results, the closed menu and the unloaded stage, and the title page is
        // only checked once both are reached.
        Engine.Until(() => pause.UIState == EnumViewState.Hidden && Stages.CurrentStage is null);
        Assert.NotNull(UI.GetShowingView<MainView2>());
    }

    [Fact]
    public void CancelSparesTheSlidersAndTheOpenResolutionListAndOtherwiseCloses()
    {
        var pause = Open();
        var panel = pause.SettingsPanel!;
        var events = EventSystem.Current!;

        events.SetSelectedGameObject(panel.MusicVolume!.GameObject);
        pause.OnUICancel();
        // A close that had begun would still read as Shown during its animation, so the state is
        // checked only after that time has passed.
        PastTheCloseTime();
        Assert.Equal(EnumViewState.Shown, pause.UIState);

        // With the slider no longer selected, only the open list can be what keeps the menu from
        // closing.
        events.SetSelectedGameObject(null);
        panel.Resolution!.Show();
        pause.OnUICancel();
        Assert.False(panel.IsResolutionExpanded);
        PastTheCloseTime();
        Assert.Equal(EnumViewState.Shown, pause.UIState);

        // Neither a slider is selected nor the list open any more, so this third cancel does
        // close.
        pause.OnUICancel();
        Engine.Until(() => pause.UIState == EnumViewState.Hidden);
    }

    [Fact]
    public void NavigationWithNothingSelectedPicksTheLastEntryUpAndTheFirstDown()
    {
        var pause = Open();
        var events = EventSystem.Current!;
        events.SetSelectedGameObject(null);
        // A zero direction must select nothing. After it, positive Y picks the last entry and
        // negative Y the first.
        pause.OnUINavigate(Vector2.Zero);
        Assert.Null(events.CurrentSelectedGameObject);
        pause.OnUINavigate(Vector2.UnitY);
        Assert.Same(pause.Entries[^1].Button!.GameObject, events.CurrentSelectedGameObject);
        // Cleared again because these picks are made from an empty selection.
        events.SetSelectedGameObject(null);
        pause.OnUINavigate(-Vector2.UnitY);
        Assert.Same(pause.Entries[0].Button!.GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void AStageLoadClosesTheMenu()
    {
        var pause = Open();
        // Only the event is fired and no second stage is loaded, so the close is the menu's answer
        // to the event alone.
        Scope.Container.Resolve<EventManager>().Fire(EventEnum.Stage_Loading);
        Engine.Until(() => pause.UIState == EnumViewState.Hidden);
    }
}
