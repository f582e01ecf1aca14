/*
 * Checks the older settings hub and its full settings panel, using the fixture's Show to bring the
 * view up and Open to choose a tab. The first tests cover the hub: tabs, return to title, cancel
 * and navigation, with a stage loaded only where the return has to ask first. The later ones work
 * the panel's controls and compare the settings record, the fired events, the looks beside the
 * toggles and the file on disk. The last theory loads single menu items by reflection, without the
 * hub around them.
 */
using Norvane.Engine;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;
using Norvane.Tests.UI;
using Mode = Norvane.Scripts.UI.UIItem.ArchiveItem.ArchiveItemMode;

namespace Norvane.Tests.Menus;

/// <summary>The older settings hub from its bundle: its tabs, its return to the title, its cancel and the full settings panel.</summary>
public sealed class SettingsViewTests : OlderMenuFixture
{
    /// <summary>
    /// The tab is chosen by an explicit click after showing, so a test does not rely on the tab the
    /// hub would start with.
    /// </summary>
    private SettingsView Open(int tab)
    {
        var hub = Show<SettingsView>(UIViewInfoReference.SettingsView);
        hub.OnButtonClick(tab);
        Engine.Step(3);
        return hub;
    }

    private static bool Shown(UIItemPresenter? panel) => panel!.SceneObject!.ActiveSelf;

    [Theory]
    [InlineData(SettingsView.SettingsTab, true, false, false)]
    [InlineData(SettingsView.ArchiveTab, false, true, false)]
    [InlineData(SettingsView.CollectionTab, false, false, true)]
    public void EachTabShowsItsPanelAloneAndSelectsItsButton(int tab, bool settings, bool archive, bool collection)
    {
        // Starts from a different tab so that the click has something to change: the collection
        // case begins on settings, the other two on collection.
        var hub = Open(SettingsView.CollectionTab == tab ? SettingsView.SettingsTab : SettingsView.CollectionTab);
        hub.TabButtons[tab].Click();
        Engine.Step();

        Assert.Equal((settings, archive, collection), (Shown(hub.SettingsPanel), Shown(hub.ArchiveGrid), Shown(hub.Collection)));
        // Collects the indices of all toggled buttons, so a previous tab left on would fail here
        // as well.
        Assert.Equal([tab], hub.TabButtons.Select((b, i) => (b, i)).Where(p => p.b.IsToggledOn).Select(p => p.i));
        Assert.Same(hub.TabButtons[tab].Button!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.Equal(SettingsViewButton.SelectedColor, hub.TabButtons[tab].Label!.Color);
        if (archive)
        {
            // From the hub archives can only be loaded, unlike the pause menu's grid, which opens
            // in SaveOrLoad. The mode has to reach each slot, not just the grid.
            Assert.Equal(Mode.Load, hub.ArchiveGrid!.Mode);
            Assert.All(hub.ArchiveGrid.Slots, s => Assert.Equal(Mode.Load, s.Mode));
        }
        Assert.StartsWith("Ver.", hub.VersionText!.Value);
        // The logged texts become the failure message, so a failing case names the warnings or
        // errors behind it.
        Assert.True(!Problems.Any(), string.Join("\n", Problems));
    }

    [Fact]
    public void TheReturnToTitleButtonShowsAsTheCallerSaysAndWithoutAStoryOnlyCloses()
    {
        var hub = Open(SettingsView.SettingsTab);
        hub.SetMainViewButton(false);
        Assert.False(hub.MainViewButton!.SceneObject!.ActiveSelf);
        hub.SetMainViewButton(true);
        Assert.True(hub.MainViewButton.SceneObject.ActiveSelf);

        // No stage is loaded in this test, so the button closes the hub without a question.
        hub.MainViewButton.Click();
        Engine.Until(() => hub.UIState == EnumViewState.Hidden);
        Assert.Null(UI.GetShowingView<TipsView>());
    }

    [Fact]
    public void DuringAStoryTheReturnToTitleAsksAndAYesLeavesTheStoryAndClosesTheHub()
    {
        // The stage is loaded before the hub opens, because the return asks only while there is a
        // story to leave.
        Engine.Run(Stages.LoadStage("demo"));
        var hub = Open(SettingsView.SettingsTab);

        hub.OnButtonClick(SettingsView.ReturnToTitleTab);
        var question = Question();
        Assert.Equal(35.ToLanguage(), question.Message);
        // The hub waits behind the question and closes only after a yes.
        Assert.Equal(EnumViewState.Shown, hub.UIState);
        question.VisualRoot!.Find("Panel")!.Find("YesButton")!.GameObject.GetComponent<Norvane.Scripts.UI.Common.ButtonEx>()!.OnSubmit(null);

        Engine.Until(() => hub.UIState == EnumViewState.Hidden && Stages.CurrentStage is null);
        Assert.NotNull(UI.GetShowingView<MainView2>());
    }

    [Fact]
    public void AStageLoadClosesTheHub()
    {
        var hub = Open(SettingsView.ArchiveTab);
        Scope.Container.Resolve<EventManager>().Fire(EventEnum.Stage_Loading);
        Engine.Until(() => hub.UIState == EnumViewState.Hidden);
    }

    [Fact]
    public void CancelClosesOnlyTheResolutionListOrAsksToDeleteTheSelectedSlotAndNeverTheHub()
    {
        var hub = Open(SettingsView.SettingsTab);
        hub.SettingsPanel!.Resolution!.Show();
        Assert.True(hub.SettingsPanel.IsResolutionExpanded);
        hub.OnUICancel();
        Assert.False(hub.SettingsPanel.IsResolutionExpanded);
        // With the list closed and no slot selected there is nothing left to cancel: the hub stays
        // and no question appears.
        hub.OnUICancel();
        Engine.Step(3);
        Assert.Equal(EnumViewState.Shown, hub.UIState);
        Assert.Null(UI.GetShowingView<TipsView>());

        // A manual archive at index 0 fills the first slot, so there is something to delete. Its
        // screenshot is a blank texture of the slot's size, encoded as text.
        var archive = new PlayerArchive { ArchiveType = ArchiveType.Manual, Index = 0, StageId = "demo", Screenshot = ImageCodec.ToBase64(new Texture2D(ArchiveSlot.Width, ArchiveSlot.Height)) };
        Assert.True(Scope.Container.Resolve<PlayerSettingsManager>().SavePlayerArchive(archive, autoSetTime: true));
        // Opened after the save, so the grid shows the new archive in its slot.
        hub.OnButtonClick(SettingsView.ArchiveTab);
        Engine.Step(2);
        // Cancel looks at the current selection to find the slot it should ask about.
        EventSystem.Current!.SetSelectedGameObject(hub.ArchiveGrid!.Slots[0].SlotButton!.GameObject);
        hub.OnUICancel();
        Assert.Equal(86.ToLanguage(), Question().Message);
        Assert.Equal(EnumViewState.Shown, hub.UIState);
    }

    [Fact]
    public void TheFirstNavigationSelectsTheButtonOfTheShownTab()
    {
        var hub = Open(SettingsView.CollectionTab);
        var events = EventSystem.Current!;
        // Opening a tab selects its button, so the selection is cleared to make the next
        // navigation the first one.
        events.SetSelectedGameObject(null);
        hub.OnUINavigate(System.Numerics.Vector2.UnitY);
        Assert.Same(hub.TabButtons[SettingsView.CollectionTab].Button!.GameObject, events.CurrentSelectedGameObject);

        // Something selected already: nothing changes.
        events.SetSelectedGameObject(hub.TabButtons[0].Button!.GameObject);
        hub.OnUINavigate(System.Numerics.Vector2.UnitY);
        Assert.Same(hub.TabButtons[0].Button!.GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void ThePanelShowsTheRecordAndEveryControlWritesItsSetting()
    {
        Settings.ScreenCutoffRange = 12;
        Settings.MusicVolume = 30;
        Settings.PrioritizeFramedAvatars = true;
        var fired = new List<EventEnum>();
        var events = Scope.Container.Resolve<EventManager>();
        // Only the off events of the two switches are bound, since this test turns both of them
        // off.
        foreach (var kind in new[] { EventEnum.Player_Skip_Type_Changed, EventEnum.DisplayVFX_Off, EventEnum.PrioritizeFramedAvatars_Off })
        {
            events.Bind(kind, _ => fired.Add(kind));
        }
        var p = Open(SettingsView.SettingsTab).SettingsPanel!;

        Assert.Equal((12f, "12", 30f), (p.UICutoff!.Value, p.UICutoffLabel!.Value, p.MusicVolume!.Value));
        // Compares each look with its own toggle, so looks in either state are covered in one
        // pass.
        Assert.All(p.AllLooks, look => Assert.Equal(look.Toggle!.IsOn, IsShownOn(look)));
        // With the default record the game runs in the background, so the switch shows off.
        Assert.False(p.RunInBackground!.IsOn);

        // One value ends in three forms: the UI manager keeps 37.6, the label rounds it to 38 and
        // the record cuts it to 37.
        p.UICutoff.Value = 37.6f;
        Assert.Equal((37.6f, "38", 37), (UI.ScreenCutoffRange, p.UICutoffLabel.Value, Settings.ScreenCutoffRange));
        // The switch works in reverse of the setting: turning it on writes false to the record and
        // to the running application.
        p.RunInBackground.IsOn = true;
        Assert.False(Settings.RunInBackground);
        Assert.False(EngineHost.Application.RunInBackground);
        // Each look follows its own control only.
        Assert.All(p.AllLooks, look => Assert.Equal(look.Toggle!.IsOn, IsShownOn(look)));
        // Equal counts mean that no two looks share a toggle; otherwise the check above could pass
        // with a look tied to the wrong control.
        Assert.Equal(p.AllLooks.Count(), p.AllLooks.Select(l => l.Toggle).Distinct().Count());
        p.MusicVolume.Value = 64.7f;
        p.SfxVolume!.Value = 12f;
        p.SpeakHonk!.IsOn = false;
        p.SkipAfterChoices!.IsOn = true;
        p.AutoElapse!.Value = 3f;
        p.DisplayVFX!.IsOn = false;
        p.PrioritizeFramedAvatars!.IsOn = false;
        Assert.Equal((64, 12, false, PlayerSkipType.AfterChoices, 3f), (Settings.MusicVolume, Settings.SfxVolume, Settings.SpeakHonkOn, Settings.PlayerSkipType, Settings.AutoElapseSeconds));
        Assert.Equal((false, false), (Settings.DisplayVFX, Settings.PrioritizeFramedAvatars));
        // The list is compared in order and in full, so the volume, honk and interval controls
        // must have added nothing to it.
        Assert.Equal([EventEnum.Player_Skip_Type_Changed, EventEnum.DisplayVFX_Off, EventEnum.PrioritizeFramedAvatars_Off], fired);
        Assert.Equal("自动播放间隔 3.0 秒", p.AutoElapseLabel!.Value);
    }

    [Fact]
    public void TheSoundSlidersAreReachedThroughTheirNavigableButtons()
    {
        var p = Open(SettingsView.SettingsTab).SettingsPanel!;
        var navigable = p.ChildrenUIList.Keys.OfType<NavigableSlider>().ToList();
        // The comparison is ordered, so the sliders must be registered as main, music and effects;
        // index 1 below is the music volume for that reason.
        Assert.Equal([p.MainVolume, p.MusicVolume, p.SfxVolume], navigable.Select(n => n.ValueSlider));

        var events = EventSystem.Current!;
        events.SetSelectedGameObject(navigable[1].Button!.GameObject);
        // Submitting the button hands the selection on to the slider inside it.
        navigable[1].Button!.OnSubmit(null);
        Assert.Same(p.MusicVolume!.GameObject, events.CurrentSelectedGameObject);
        p.MusicVolume.Value = 55f;
        Assert.Equal(55, Settings.MusicVolume);
    }

    [Fact]
    public void OnlyAnotherLanguageSwitchesAndNotifiesOnce()
    {
        // Stored before opening, so En is the current language and Chs is the one that counts as
        // another.
        Settings.LanguageEnum = LanguageEnum.En;
        var p = Open(SettingsView.SettingsTab).SettingsPanel!;
        var raised = 0;
        GameLifetimeScope.OnLanguageChanged += () => raised++;

        // Turning the current language off and on again must leave the record alone and raise
        // nothing.
        p.En!.IsOn = false;
        p.En.IsOn = true;
        Assert.Equal((LanguageEnum.En, 0), (Settings.LanguageEnum, raised));
        p.Chs!.IsOn = true;
        Assert.Equal((LanguageEnum.Chs, 1), (Settings.LanguageEnum, raised));
    }

    [Fact]
    public void LeavingTheSettingsTabOrClosingTheHubWritesTheSettingsFile()
    {
        var hub = Open(SettingsView.SettingsTab);
        hub.SettingsPanel!.MusicVolume!.Value = 41f;
        // Deleted after the change, so the text read below must have been written by leaving the
        // tab.
        File.Delete(SettingsFile);

        hub.OnButtonClick(SettingsView.CollectionTab);
        Assert.Contains("\"MusicVolume\": 41", File.ReadAllText(SettingsFile));

        hub.OnButtonClick(SettingsView.SettingsTab);
        // A value other than the 41 already in the file tells the write on closing from the
        // earlier one.
        hub.SettingsPanel.MusicVolume.Value = 43f;
        hub.BackButton!.OnClick.Invoke();
        Engine.Until(() => hub.UIState == EnumViewState.Hidden);
        Assert.Contains("\"MusicVolume\": 43", File.ReadAllText(SettingsFile));
    }

    /// <summary>
    /// Says whether a look appears on, by its kind: a check look by its mark, a switch look by its
    /// on face being active with its off face inactive. An unknown kind throws, so a new one cannot
    /// pass unchecked.
    /// </summary>
    private static bool IsShownOn(ISettingsLook look) => look switch
    {
        SettingsCheckLook check => check.Selected!.GameObject.ActiveSelf,
        SettingsSwitchLook face => face.OnAnimation!.GameObject.ActiveSelf && !face.OffAnimation!.GameObject.ActiveSelf,
        _ => throw new InvalidOperationException(),
    };

    [Theory]
    [InlineData(UIItemInfoReference.SettingsItem)]
    [InlineData(UIItemInfoReference.SettingsItem_Toggle)]
    [InlineData(UIItemInfoReference.SettingsItem_Switch)]
    [InlineData(UIItemInfoReference.SettingsViewButton)]
    [InlineData(UIItemInfoReference.PauseView_MenuItem)]
    [InlineData(UIItemInfoReference.TipsView_Button)]
    public void TheMenuItemsAlsoLoadAsItemsOfTheirOwn(int id)
    {
        // The presenter type is known only by its name in the catalogue. With throwOnError a name
        // that matches no class fails at this point instead of giving null.
        var type = typeof(SettingsView).Assembly.GetType(id.ToUIItemInfo()!.PresenterClassName, throwOnError: true)!;
        // LoadItem takes the presenter as its type argument, which here is known only at run time,
        // so the generic method is closed by reflection.
        var load = typeof(OlderDialogueStage).GetMethod(nameof(OlderDialogueStage.LoadItem))!.MakeGenericMethod(type);
        var item = (UIItemPresenter)load.Invoke(null, [Engine, Scope, id])!;
        Engine.Step(3);
        // ActiveInHierarchy also takes the parents into account, so the item must really be on and
        // not just flagged active itself.
        Assert.True(item.SceneObject!.ActiveInHierarchy);
        Assert.True(!Problems.Any(), string.Join("\n", Problems));
    }
}
