/*
 * Drives the pause menu's settings panel on its own, without the pause view around it, and checks
 * both directions between its controls and the settings record. A test may write the record first
 * and then calls Open, which loads the item and steps until the controls are filled. The
 * constructor binds a recorder to five setting events, and the shared list it fills lets a test
 * tell silent filling from a change made through a control. Toasts are read and taken down by
 * TakeToast, so each expected notice needs a call of its own.
 */
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.UI.UIView;
using Norvane.Tests.UI;

namespace Norvane.Tests.Menus;

/// <summary>The pause menu's settings panel loaded from its bundle: controls writing the record, filling from it, the display notice and the file written on close.</summary>
public sealed class PauseSettingsPanelTests : FirstSceneFixture
{
    private const string Notice = "显示模式和分辨率请在窗口中调整";

    /// <summary>
    /// Kept in firing order, so a test can compare the sequence as well as the number of events.
    /// </summary>
    private readonly List<EventEnum> fired = new();
    private PauseView_SettingsItem? panel;

    /// <summary>
    /// Binding happens before a test loads its panel, so events raised while the panel loads and
    /// fills would be recorded too. That is what gives the empty-list checks after Open their
    /// meaning.
    /// </summary>
    public PauseSettingsPanelTests()
    {
        var events = Scope.Container.Resolve<EventManager>();
        foreach (var kind in new[] { EventEnum.Player_Skip_Type_Changed, EventEnum.DisplayVFX_On, EventEnum.DisplayVFX_Off, EventEnum.PrioritizeFramedAvatars_On, EventEnum.PrioritizeFramedAvatars_Off })
        {
            events.Bind(kind, _ => fired.Add(kind));
        }
    }

    private GameSettings Settings => Scope.GameSettings!;

    private UIManager UI => Scope.Container.Resolve<UIManager>();

    private string SettingsFile => Path.Combine(Engine.DataPath, PlayerSettingsManager.SettingsFileName);

    [Fact]
    public void OpeningShowsTheStoredValuesOnControlsAndLooks()
    {
        // The record has to be written before Open, because the panel fills from it while loading.
        // The main and effect volumes are left alone, so the 100 expected of them below comes from
        // the default record.
        Settings.FullScreen = false;
        Settings.LanguageEnum = LanguageEnum.En;
        Settings.MusicVolume = 30;
        Settings.SpeakHonkOn = false;
        Settings.PlayerSkipType = PlayerSkipType.AfterChoices;
        Settings.AutoElapseSeconds = 3.5f;
        Settings.DisplayVFX = false;
        Settings.PrioritizeFramedAvatars = true;
        Settings.ResolutionEnum = ResolutionEnum._1440;
        var p = Open();

        Assert.Equal((true, false, true, false), (p.Window!.IsOn, p.FullScreen!.IsOn, p.En!.IsOn, p.Chs!.IsOn));
        // The list's value is the integer of the enum, and the resolution row is expected to be
        // visible here, with FullScreen off.
        Assert.Equal(((int)ResolutionEnum._1440, true), (p.Resolution!.Value, p.ResolutionRow!.GameObject.ActiveSelf));
        Assert.Equal((100f, 30f, 100f, 3.5f), (p.MainVolume!.Value, p.MusicVolume!.Value, p.SfxVolume!.Value, p.AutoElapse!.Value));
        Assert.Equal((false, true, false), (p.SkipUnseenText!.IsOn, p.SkipAfterChoices!.IsOn, p.SkipTransitions!.IsOn));
        Assert.Equal((false, false, true), (p.SpeakHonk!.IsOn, p.DisplayVFX!.IsOn, p.PrioritizeFramedAvatars!.IsOn));
        // The label is in English because the stored language was set to En above.
        Assert.Equal("3.5 s between lines", p.AutoElapseLabel!.Value);

        // Every look follows its control: marks on the check toggles, faces on the switches.
        foreach (var look in p.ToggleLooks)
        {
            Assert.Equal(look.Toggle!.IsOn, look.Selected!.GameObject.ActiveSelf);
        }
        // Without the count, the loop below would also pass over an empty set of looks.
        Assert.Equal(3, p.SwitchLooks.Count());
        foreach (var look in p.SwitchLooks)
        {
            // The two faces exclude each other: the on face is active exactly when the off face is
            // not.
            Assert.Equal((look.Toggle!.IsOn, !look.Toggle.IsOn), (look.OnAnimation!.GameObject.ActiveSelf, look.OffAnimation!.GameObject.ActiveSelf));
        }
        Assert.Empty(fired);
    }

    [Fact]
    public void EachControlWritesItsSetting()
    {
        var p = Open();

        // The record keeps whole volumes and cuts the fraction off: 55.9 is stored as 55, not
        // rounded to 56.
        p.MainVolume!.Value = 55.9f;
        p.MusicVolume!.Value = 20f;
        p.SfxVolume!.Value = 71f;
        p.SpeakHonk!.IsOn = false;
        p.AutoElapse!.Value = 2f;
        p.AutoElapse.Value = 4.25f;
        Assert.Equal((55, 20, 71, false, 4.25f), (Settings.MainVolume, Settings.MusicVolume, Settings.SfxVolume, Settings.SpeakHonkOn, Settings.AutoElapseSeconds));
        // The label shows one decimal, so 4.25 reads as 4.2 while the record keeps the full value.
        Assert.Equal("自动播放间隔 4.2 秒", p.AutoElapseLabel!.Value);
        Assert.Empty(fired);

        // Each skip toggle owns its flag and announces every change.
        p.SkipTransitions!.IsOn = true;
        p.SkipUnseenText!.IsOn = true;
        p.SkipTransitions.IsOn = false;
        // The flags go from Transitions to Transitions with UnseenText to UnseenText alone: taking
        // one off leaves the other, and three changes make three events.
        Assert.Equal(PlayerSkipType.UnseenText, Settings.PlayerSkipType);
        Assert.Equal(3, fired.Count(e => e == EventEnum.Player_Skip_Type_Changed));

        // Emptied so that the exact list expected below holds nothing from the skip toggles.
        fired.Clear();
        p.DisplayVFX!.IsOn = false;
        p.PrioritizeFramedAvatars!.IsOn = true;
        p.DisplayVFX.IsOn = true;
        Assert.Equal((true, true), (Settings.DisplayVFX, Settings.PrioritizeFramedAvatars));
        Assert.Equal([EventEnum.DisplayVFX_Off, EventEnum.PrioritizeFramedAvatars_On, EventEnum.DisplayVFX_On], fired);

        // A look animates when its toggle is turned by the player.
        p.SkipAfterChoices!.IsOn = true;
        var mark = p.ToggleLooks.Single(l => l.Toggle == p.SkipAfterChoices);
        Assert.True(mark.Selected!.GameObject.ActiveSelf && mark.SelectedAnimation!.IsPlaying);
        var face = p.SwitchLooks.Single(l => l.Toggle == p.SpeakHonk);
        // The switch was turned off earlier in this test, so this is a real change and the on face
        // has something to animate.
        p.SpeakHonk.IsOn = true;
        Assert.True(face.OnAnimation!.IsPlaying && !face.OffAnimation!.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnlyTheOtherLanguageSwitchesAndRelaysOutTheTitles()
    {
        var p = Open();
        var raised = 0;
        GameLifetimeScope.OnLanguageChanged += () => raised++;

        // Off and on again ends at the language already stored, which must neither switch nor
        // notify.
        p.Chs!.IsOn = false;
        p.Chs.IsOn = true;
        Assert.Equal((LanguageEnum.Chs, 0), (Settings.LanguageEnum, raised));

        // A title that grows in the new language sets the width every title is given.
        p.Titles[2].RectTransform.SizeDelta = new System.Numerics.Vector2(333f, 56f);
        p.En!.IsOn = true;
        Assert.Equal((LanguageEnum.En, 1), (Settings.LanguageEnum, raised));
        // Checked before a frame is stepped: the layouts are switched off within the language
        // change itself and come back in the frames after it with the widest title's width.
        Assert.All(p.TitleLayouts, l => Assert.False(l.Enabled));
        Engine.Step(3);
        Assert.All(p.TitleLayouts, l => Assert.True(l.Enabled && l.MinWidth == 333f));
    }

    [Fact]
    public void DisplayModeAndResolutionOnlyShowTheNotice()
    {
        // Starting from full screen makes turning on the window toggle a real change.
        Settings.FullScreen = true;
        var p = Open();
        var stored = (Settings.FullScreen, Settings.ResolutionEnum);

        p.Window!.IsOn = true;
        Assert.Equal(Notice, TakeToast());
        // Adding one modulo 4 gives an entry other than the stored one, with 3 wrapping round to
        // 0, so the value does change.
        p.Resolution!.Value = ((int)Settings.ResolutionEnum + 1) % 4;
        Assert.Equal(Notice, TakeToast());
        Assert.Equal(stored, (Settings.FullScreen, Settings.ResolutionEnum));

        // Shown again, the panel puts the stored mode back, and the toggle turned on tells so once more.
        p.SceneObject!.SetActive(false);
        p.SceneObject.SetActive(true);
        // The window toggle was turned on by hand above, so seeing full screen on again shows that
        // the panel was refilled from the record.
        Assert.Equal((true, false), (p.FullScreen!.IsOn, p.Window.IsOn));
        Assert.Equal((int)Settings.ResolutionEnum, p.Resolution.Value);
        Assert.Equal(Notice, TakeToast());
    }

    [Fact]
    public void ClosingWritesTheSettingsFileChangedOrNot()
    {
        var p = Open();
        // With the file gone, its presence after closing proves a write, although no control was
        // touched.
        File.Delete(SettingsFile);

        p.SceneObject!.SetActive(false);
        Assert.True(File.Exists(SettingsFile));

        p.SceneObject.SetActive(true);
        p.MusicVolume!.Value = 42f;
        p.SceneObject.SetActive(false);
        Assert.Contains("\"MusicVolume\": 42", File.ReadAllText(SettingsFile));
    }

    /// <summary>
    /// The frames stepped here let the panel start and fill before a test reads it. Changes a test
    /// wants to see on the controls belong before this call.
    /// </summary>
    private PauseView_SettingsItem Open()
    {
        panel = OlderDialogueStage.LoadItem<PauseView_SettingsItem>(Engine, Scope, UIItemInfoReference.PauseSettingsItem);
        Engine.Step(3);
        return panel;
    }

    // The message of the toast on screen, which is then taken away so that a later one can be told apart.
    private string? TakeToast()
    {
        // The toast view loads in the background before it shows.
        Engine.Until(() => UI.GetShowingView<PopupTipsView>() is { UIState: EnumViewState.Shown, Message.Length: > 0 }, "No toast is shown.");
        var message = UI.GetShowingView<PopupTipsView>()!.Message;
        Engine.Run(UI.HideView<PopupTipsView>());
        Engine.Step();
        return message;
    }
}
