/*
 * Checks the settings overlay, opened from the title page by Open or during a story through the
 * stage manager's ShowMenu. Both ways end in Shown, which waits until the panel has been filled.
 * Menu buttons are worked by index: 0 settings, 1 save/load, 2 help, 3 about, 4 return to title.
 * The return tests need a loaded stage and answer the question through WaitForTips and Yes, while
 * the save/load tests wait for Gate to fall before they look at the result.
 */
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Tests.Menus;

/// <summary>The settings overlay of the shipped content over the title menu: its panel writing the settings record, its tabs and its guards.</summary>
public sealed class SettingsView2Tests : FirstSceneFixture
{
    private readonly List<EventEnum> fired = new();

    /// <summary>
    /// Only the skip event is recorded, so an empty list in these tests says nothing about other
    /// events.
    /// </summary>
    public SettingsView2Tests()
    {
        Scope.Container.Resolve<EventManager>().Bind(EventEnum.Player_Skip_Type_Changed, _ => fired.Add(EventEnum.Player_Skip_Type_Changed));
    }

    private UIManager UI => Scope.Container.Resolve<UIManager>();

    private GameSettings Settings => Scope.GameSettings!;

    [Fact]
    public void ThePanelShowsTheRecordAndItsControlsWriteIt()
    {
        var panel = Open().SettingsPanel!;
        // Nothing has been written to the record yet, so these are the defaults as the panel words
        // them: whole volumes, and the interval with one decimal and its unit.
        Assert.Equal(("100", "100", "100", "2.0 秒"), (panel.MainVolume!.Text, panel.MusicVolume!.Text, panel.SfxVolume!.Text, panel.AutoSpeed!.Text));
        Assert.Equal(("窗口模式", "简体中文"), (panel.DisplayMode!.Text, panel.Language!.Text));
        // Compared with the record's own text and not a fixed one, so the test does not depend on
        // which resolution is stored.
        Assert.Equal(Settings.ResolutionEnum.ToText(), panel.Resolution!.Text);

        // Values are set on the sliders themselves, so the record and the texts checked below can
        // only have changed through the panel's handlers.
        panel.MainVolume.SliderControl!.Value = 40f;
        panel.MusicVolume.SliderControl!.Value = 55f;
        panel.SfxVolume.SliderControl!.Value = 70f;
        panel.AutoSpeed.SliderControl!.Value = 2.5f;

        Assert.Equal((40, 55, 70, 2.5f), (Settings.MainVolume, Settings.MusicVolume, Settings.SfxVolume, Settings.AutoElapseSeconds));
        Assert.Equal(("40", "2.5 秒"), (panel.MainVolume.Text, panel.AutoSpeed.Text));
        Assert.Empty(fired);
    }

    [Fact]
    public void EachSkipToggleOwnsOneBitAndFiresTheChangeOnce()
    {
        var panel = Open().SettingsPanel!;

        panel.UnseenTextSkip!.IsOn = true;
        // Turning on the first toggle fired as well. Clearing here leaves exactly the one event of
        // the next change to be counted.
        fired.Clear();
        panel.ChoicesSkip!.IsOn = true;
        Assert.Equal(PlayerSkipType.UnseenText | PlayerSkipType.AfterChoices, Settings.PlayerSkipType);
        Assert.Single(fired);

        panel.TransitionSkip!.IsOn = true;
        panel.UnseenTextSkip.IsOn = false;
        // Choices and Transitions remain after UnseenText is taken out, so turning a toggle off
        // removes its own bit and leaves the others.
        Assert.Equal(PlayerSkipType.AfterChoices | PlayerSkipType.Transitions, Settings.PlayerSkipType);
    }

    [Fact]
    public void OnlyTheLanguageArrowsCanBeClickedAndTheyChangeNothing()
    {
        var panel = Open().SettingsPanel!;
        Assert.False(panel.DisplayMode!.ArrowLeft!.Interactable || panel.DisplayMode.ArrowRight!.Interactable);
        Assert.False(panel.Resolution!.ArrowLeft!.Interactable || panel.Resolution.ArrowRight!.Interactable);
        Assert.True(panel.Language!.ArrowLeft!.Interactable && panel.Language.ArrowRight!.Interactable);

        panel.Language.ArrowRight.OnSubmit(null);
        panel.Language.ArrowLeft.OnSubmit(null);

        Assert.Equal(LanguageEnum.Chs, Settings.LanguageEnum);
        Assert.Equal("简体中文", panel.Language.Text);
    }

    [Fact]
    public void ShowingTheOverlayAgainLoadsTheRecordChangedMeanwhile()
    {
        var view = Open();
        Close(view);
        // Written while the overlay is hidden, so the new values can reach the controls only
        // through the next showing.
        Settings.MusicVolume = 30;
        Settings.PlayerSkipType = PlayerSkipType.Transitions;

        view = Open();

        Assert.Equal("30", view.SettingsPanel!.MusicVolume!.Text);
        // The slider is checked beside the text, since a refreshed text alone would not show that
        // the control moved.
        Assert.Equal(30f, view.SettingsPanel.MusicVolume.SliderControl!.Value);
        Assert.True(view.SettingsPanel.TransitionSkip!.IsOn);
        Assert.False(view.SettingsPanel.UnseenTextSkip!.IsOn);
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, false, true)]
    public void AMenuButtonShowsItsPanelAndMovesTheArrow(int id, bool settings, bool help, bool about)
    {
        var view = Open();
        // Starts from another tab so that the tested button makes a real change: about (3) before
        // settings, and settings (0) before the others.
        view.MenuButtons[id == 0 ? 3 : 0].Button!.OnSubmit(null);

        view.MenuButtons[id].Button!.OnSubmit(null);

        Assert.Equal((settings, help, about), (view.SettingsPanel!.SceneObject!.ActiveSelf, view.HelpPanel!.GameObject.ActiveSelf, view.AboutPanel!.GameObject.ActiveSelf));
        // The whole row of five is compared, so the chosen button must be on and the other four
        // off.
        Assert.Equal(Enumerable.Range(0, 5).Select(k => k == id), view.MenuButtons.Select(b => b.IsToggledOn));
        // No frame has been stepped since the press: these panels switch within the call and leave
        // Gate down, while the save/load tab has to be waited for.
        Assert.False(view.Gate);
    }

    [Fact]
    public void ReturnToTitleWithoutAStageClosesAtOnceWithoutAQuestion()
    {
        var view = Open();

        // No stage is loaded on the title page, so there is nothing to confirm and one frame is
        // enough for the overlay to be gone.
        view.OnButtonClick(4);
        Engine.Step();

        Assert.Equal(EnumViewState.Hidden, view.UIState);
        Assert.Null(UI.GetShowingView<TipsView>());
    }

    [Fact]
    public void CancelledReturnToTitleLeavesTheMarkOnTheTabShown()
    {
        var stages = Scope.Container.Resolve<StageManager>();
        // The question is asked only when there is a story to leave, so a stage is loaded first.
        Engine.Run(stages.LoadStage(Scope.DefaultStageId));
        stages.ShowMenu();
        var view = Shown();

        view.MenuButtons[4].Button!.OnSubmit(null);
        var tips = WaitForTips();
        tips.VisualRoot!.Find("Panel")!.Find("NoButton")!.GameObject.GetComponent<ButtonEx>()!.OnSubmit(null);
        // Gives whatever follows the answer time to run, so the checks see the settled state.
        Engine.Step(30);

        // Button 4 does not keep the mark after a "no"; it is on the settings tab, which is still
        // the one shown.
        Assert.Equal(new[] { true, false, false, false, false }, view.MenuButtons.Select(b => b.IsToggledOn));
        Assert.NotNull(stages.CurrentStage);
    }

    [Fact]
    public void ConfirmedReturnToTitleLeavesTheStoryOnceAndThenHides()
    {
        var stages = Scope.Container.Resolve<StageManager>();
        Engine.Run(stages.LoadStage(Scope.DefaultStageId));
        var ends = 0;
        // Counts how often the story is ended, which tells one return from two after the double
        // confirmation below.
        stages.OnPerformEnd += () => ends++;
        // The story's dialogue view has replaced the title page: the menu key opens the overlay.
        stages.ShowMenu();
        var view = Shown();

        view.OnButtonClick(4);
        var tips = WaitForTips();
        Assert.Equal(35.ToLanguage(), tips.Message);
        Yes(tips);
        // The flag is up as soon as yes is pressed, before a frame has passed, and it marks the
        // return as under way.
        Assert.True(view.ReturningToTitle);
        // During the transition's start wait the story is still loaded: the question comes again and its yes does nothing.
        Engine.Step();
        Assert.NotNull(stages.CurrentStage);
        view.OnButtonClick(4);
        Yes(WaitForTips());
        Engine.Until(() => !view.ReturningToTitle);
        Engine.Step();

        // Two confirmations were given, yet the story ended once and left one last-exit archive.
        Assert.Equal(1, ends);
        Assert.Null(stages.CurrentStage);
        Assert.NotNull(UI.GetShowingView<MainView2>());
        Assert.Equal(EnumViewState.Hidden, view.UIState);
        Assert.Single(Scope.PlayerArchives![ArchiveType.LastExit]);
    }

    [Fact]
    public void TheSaveLoadTabClosesTheOverlayWithItsBackwardAnimation()
    {
        var view = Open();

        view.OnButtonClick(1);
        // Gate stays up while the save/load page is being brought in; the closing of the overlay
        // is timed from the moment it falls.
        Engine.Until(() => !view.Gate);
        Engine.Step(10);
        // Still shown ten frames on and hidden after thirty more: the overlay closes through an
        // animation and not at once.
        Assert.Equal(EnumViewState.Shown, view.UIState);
        Engine.Step(30);

        Assert.Equal(EnumViewState.Hidden, view.UIState);
        Assert.True(view.MenuButtons[1].IsToggledOn);
    }

    [Fact]
    public void AFailingTabLeavesTheMenuWorking()
    {
        // A save/load screen whose template is missing: showing it fails.
        Scope.AssetInfoList!.UIViewInfos.TryGetValue(UIViewInfoReference.AlbumView, out var before);
        // The asset name matches no template, so the record resolves but loading its view fails.
        var broken = new UIViewInfo { ViewAssetBundleName = "ui_menus", ViewAssetName = "NoSuchView", ViewType = EnumUIType.Page, PresenterClassName = typeof(AlbumView).FullName! };
        // The catalogue entry is replaced before the overlay opens, and the finally block puts the
        // earlier one back whatever the test's outcome.
        Scope.AssetInfoList.UIViewInfos[UIViewInfoReference.AlbumView] = broken;
        try
        {
            var view = Open();
            view.OnButtonClick(1);
            // Gate must fall after a failure too. If it stayed up, this wait would never be met.
            Engine.Until(() => !view.Gate);
            // The failure is expected in the log, not as an exception reaching the test.
            Assert.Contains(Log, l => l.Text.Contains("NoSuchView", StringComparison.Ordinal));

            view.OnButtonClick(2);
            Assert.True(view.HelpPanel!.GameObject.ActiveSelf);
        }
        finally
        {
            Scope.AssetInfoList.UIViewInfos[UIViewInfoReference.AlbumView] = before!;
        }
    }

    [Fact]
    public void AStageLoadHidesTheOverlayAtOnce()
    {
        var view = Open();

        Scope.Container.Resolve<EventManager>().Fire(EventEnum.Stage_Loading);
        // A single frame is enough here, in contrast to the animated close of the save/load tab.
        Engine.Step();

        Assert.Equal(EnumViewState.Hidden, view.UIState);
    }

    /// <summary>
    /// Works only while the title page is showing, since it presses that page's settings button.
    /// During a story use ShowMenu and then Shown.
    /// </summary>
    private SettingsView2 Open()
    {
        var title = UI.GetShowingView<MainView2>()!;
        title.SettingsButton!.OnSubmit(null);
        return Shown();
    }

    private SettingsView2 Shown()
    {
        // A non-empty display mode text means that the panel has been filled from the record, not
        // merely created. The frames after it let the opening settle.
        Engine.Until(() => UI.GetShowingView<SettingsView2>() is { SettingsPanel.DisplayMode.Text.Length: > 0 });
        Engine.Step(20);
        return UI.GetShowingView<SettingsView2>()!;
    }

    /// <summary>
    /// Closes by cancel and checks that the overlay is really hidden, so a following Open is a new
    /// showing and not the same one.
    /// </summary>
    private void Close(SettingsView2 view)
    {
        view.OnUICancel();
        Engine.Step(40);
        Assert.Equal(EnumViewState.Hidden, view.UIState);
    }

    private TipsView WaitForTips()
    {
        Engine.Until(() => UI.GetShowingView<TipsView>() is not null);
        Engine.Step(2);
        return UI.GetShowingView<TipsView>()!;
    }

    /// <summary>
    /// Finds the button by its names in the view's tree, so renaming "Panel" or "YesButton" in the
    /// bundle breaks every test that confirms.
    /// </summary>
    private static void Yes(TipsView tips) =>
        tips.VisualRoot!.Find("Panel")!.Find("YesButton")!.GameObject.GetComponent<ButtonEx>()!.OnSubmit(null);
}
