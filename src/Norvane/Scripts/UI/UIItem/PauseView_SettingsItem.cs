using System.Globalization;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The pause menu's settings panel: every control writes straight into the settings record, and closing the panel writes the settings file.</summary>
public sealed class PauseView_SettingsItem : UIItemPresenter
{
    private const int AutoElapseFormatId = 54;
    private const int DisplayNoticeId = 84;

    private readonly AudioManager audioManager;
    private readonly EventManager eventManager;
    private readonly PlayerSettingsManager playerSettingsManager;

    [UIFieldInit("AutoElapseSlider")]
    private Slider? AutoElapseSlider = null;

    [UIFieldInit("AutoElapseText")]
    private Text? AutoElapseText = null;

    [UIFieldInit("SkipUnseenTextToggle")]
    private PauseView_SettingsToggle? SkipUnseenTextToggle_PauseView_SettingsToggle = null;

    [UIFieldInit("SkipUnseenTextToggle")]
    private Toggle? SkipUnseenTextToggle_Toggle = null;

    [UIFieldInit("SkipAfterChoicesToggle")]
    private PauseView_SettingsToggle? SkipAfterChoicesToggle_PauseView_SettingsToggle = null;

    [UIFieldInit("SkipAfterChoicesToggle")]
    private Toggle? SkipAfterChoicesToggle_Toggle = null;

    [UIFieldInit("SkipTransitionsToggle")]
    private PauseView_SettingsToggle? SkipTransitionsToggle_PauseView_SettingsToggle = null;

    [UIFieldInit("SkipTransitionsToggle")]
    private Toggle? SkipTransitionsToggle_Toggle = null;

    [UIFieldInit("FullScreenToggle")]
    private PauseView_SettingsToggle? FullScreenToggle_PauseView_SettingsToggle = null;

    [UIFieldInit("FullScreenToggle")]
    private Toggle? FullScreenToggle_Toggle = null;

    [UIFieldInit("WindowToggle")]
    private PauseView_SettingsToggle? WindowToggle_PauseView_SettingsToggle = null;

    [UIFieldInit("WindowToggle")]
    private Toggle? WindowToggle_Toggle = null;

    [UIFieldInit("ResolutionDropdown")]
    private Image? ResolutionDropdown_Image = null;

    [UIFieldInit("ResolutionDropdown")]
    private Dropdown? ResolutionDropdown_Dropdown = null;

    [UIFieldInit("MusicSlider")]
    private Slider? MusicSlider = null;

    [UIFieldInit("SfxSlider")]
    private Slider? SfxSlider = null;

    [UIFieldInit("SpeakHonkToggle")]
    private Image? SpeakHonkToggle_Image = null;

    [UIFieldInit("SpeakHonkToggle")]
    private PauseView_SettingsSpeakHonkToggle? SpeakHonkToggle_PauseView_SettingsSpeakHonkToggle = null;

    [UIFieldInit("SpeakHonkToggle")]
    private Toggle? SpeakHonkToggle_Toggle = null;

    [UIFieldInit("MainVolumeSlider")]
    private Slider? MainVolumeSlider = null;

    [UIFieldInit("ResolutionLayout")]
    private HorizontalLayoutGroup? ResolutionLayout = null;

    [UIFieldInit("ChsToggle")]
    private PauseView_SettingsToggle? ChsToggle_PauseView_SettingsToggle = null;

    [UIFieldInit("ChsToggle")]
    private Toggle? ChsToggle_Toggle = null;

    [UIFieldInit("EnToggle")]
    private PauseView_SettingsToggle? EnToggle_PauseView_SettingsToggle = null;

    [UIFieldInit("EnToggle")]
    private Toggle? EnToggle_Toggle = null;

    [UIFieldInit("TextTitles")]
    private List<Text>? TextTitles_Text = null;

    [UIFieldInit("TextTitles")]
    private List<LanguageTextHandler>? TextTitles_LanguageTextHandler = null;

    [UIFieldInit("TextTitles")]
    private List<LayoutElement>? TextTitles_LayoutElement = null;

    [UIFieldInit("DisplayVFXToggle")]
    private Image? DisplayVFXToggle_Image = null;

    [UIFieldInit("DisplayVFXToggle")]
    private PauseView_SettingsSpeakHonkToggle? DisplayVFXToggle_PauseView_SettingsSpeakHonkToggle = null;

    [UIFieldInit("DisplayVFXToggle")]
    private Toggle? DisplayVFXToggle_Toggle = null;

    [UIFieldInit("PrioritizeFramedAvatarsToggle")]
    private Image? PrioritizeFramedAvatarsToggle_Image = null;

    [UIFieldInit("PrioritizeFramedAvatarsToggle")]
    private PauseView_SettingsSpeakHonkToggle? PrioritizeFramedAvatarsToggle_PauseView_SettingsSpeakHonkToggle = null;

    [UIFieldInit("PrioritizeFramedAvatarsToggle")]
    private Toggle? PrioritizeFramedAvatarsToggle_Toggle = null;

    /// <summary>Made by the item's scope with the audio service, the event bus and the settings store.</summary>
    public PauseView_SettingsItem(AudioManager audioManager, EventManager eventManager, PlayerSettingsManager playerSettingsManager)
    {
        this.audioManager = audioManager;
        this.eventManager = eventManager;
        this.playerSettingsManager = playerSettingsManager;
    }

    /// <summary>The auto-advance delay slider, in seconds.</summary>
    public Slider? AutoElapse => AutoElapseSlider;

    /// <summary>The text showing the auto-advance delay.</summary>
    public Text? AutoElapseLabel => AutoElapseText;

    /// <summary>The toggle of skipping unread text.</summary>
    public Toggle? SkipUnseenText => SkipUnseenTextToggle_Toggle;

    /// <summary>The toggle of skipping on after choices.</summary>
    public Toggle? SkipAfterChoices => SkipAfterChoicesToggle_Toggle;

    /// <summary>The toggle of skipping through transitions.</summary>
    public Toggle? SkipTransitions => SkipTransitionsToggle_Toggle;

    /// <summary>The full-screen toggle.</summary>
    public Toggle? FullScreen => FullScreenToggle_Toggle;

    /// <summary>The window toggle.</summary>
    public Toggle? Window => WindowToggle_Toggle;

    /// <summary>The resolution list.</summary>
    public Dropdown? Resolution => ResolutionDropdown_Dropdown;

    /// <summary>The resolution list's background.</summary>
    public Image? ResolutionBackground => ResolutionDropdown_Image;

    /// <summary>The layout around the resolution list.</summary>
    public HorizontalLayoutGroup? ResolutionRow => ResolutionLayout;

    /// <summary>The main-volume slider.</summary>
    public Slider? MainVolume => MainVolumeSlider;

    /// <summary>The music-volume slider.</summary>
    public Slider? MusicVolume => MusicSlider;

    /// <summary>The effects-volume slider.</summary>
    public Slider? SfxVolume => SfxSlider;

    /// <summary>The speaking-sound switch.</summary>
    public Toggle? SpeakHonk => SpeakHonkToggle_Toggle;

    /// <summary>The speaking-sound switch's background.</summary>
    public Image? SpeakHonkBackground => SpeakHonkToggle_Image;

    /// <summary>The Simplified Chinese toggle.</summary>
    public Toggle? Chs => ChsToggle_Toggle;

    /// <summary>The English toggle.</summary>
    public Toggle? En => EnToggle_Toggle;

    /// <summary>The visual-effects switch.</summary>
    public Toggle? DisplayVFX => DisplayVFXToggle_Toggle;

    /// <summary>The visual-effects switch's background.</summary>
    public Image? DisplayVFXBackground => DisplayVFXToggle_Image;

    /// <summary>The framed-avatars switch.</summary>
    public Toggle? PrioritizeFramedAvatars => PrioritizeFramedAvatarsToggle_Toggle;

    /// <summary>The framed-avatars switch's background.</summary>
    public Image? PrioritizeFramedAvatarsBackground => PrioritizeFramedAvatarsToggle_Image;

    /// <summary>The row titles.</summary>
    public IReadOnlyList<Text> Titles => TextTitles_Text ?? [];

    /// <summary>The row titles' language handlers.</summary>
    public IReadOnlyList<LanguageTextHandler> TitleTexts => TextTitles_LanguageTextHandler ?? [];

    /// <summary>The row titles' layout elements.</summary>
    public IReadOnlyList<LayoutElement> TitleLayouts => TextTitles_LayoutElement ?? [];

    /// <summary>The look items of the check-style toggles: skip flags, display mode and language.</summary>
    public IEnumerable<PauseView_SettingsToggle> ToggleLooks => new[]
    {
        SkipUnseenTextToggle_PauseView_SettingsToggle, SkipAfterChoicesToggle_PauseView_SettingsToggle, SkipTransitionsToggle_PauseView_SettingsToggle,
        FullScreenToggle_PauseView_SettingsToggle, WindowToggle_PauseView_SettingsToggle, ChsToggle_PauseView_SettingsToggle, EnToggle_PauseView_SettingsToggle,
    }.OfType<PauseView_SettingsToggle>();

    /// <summary>The look items of the on/off switches: speaking sound, visual effects and framed avatars.</summary>
    public IEnumerable<PauseView_SettingsSpeakHonkToggle> SwitchLooks => new[]
    {
        SpeakHonkToggle_PauseView_SettingsSpeakHonkToggle, DisplayVFXToggle_PauseView_SettingsSpeakHonkToggle, PrioritizeFramedAvatarsToggle_PauseView_SettingsSpeakHonkToggle,
    }.OfType<PauseView_SettingsSpeakHonkToggle>();

    // Read on every use: the root scope may replace the record.
    private static GameSettings? gameSettings => GameLifetimeScope.Instance?.GameSettings;

    /// <remarks>At the item's first start: wires every control to the settings record.</remarks>
    public override void Start()
    {
        base.Start();
        // Display mode and resolution follow the window; the panel only tells so.
        WindowToggle_Toggle?.OnValueChanged.AddListener(on => NoticeWhen(on));
        FullScreenToggle_Toggle?.OnValueChanged.AddListener(on => NoticeWhen(on));
        ResolutionDropdown_Dropdown?.OnValueChanged.AddListener(_ => NoticeWhen(true));
        ChsToggle_Toggle?.OnValueChanged.AddListener(on => SwitchLanguage(on, LanguageEnum.Chs));
        EnToggle_Toggle?.OnValueChanged.AddListener(on => SwitchLanguage(on, LanguageEnum.En));
        MainVolumeSlider?.OnValueChanged.AddListener(v => audioManager.SetMainVolume((int)v));
        MusicSlider?.OnValueChanged.AddListener(v => audioManager.SetMusicVolume((int)v));
        SfxSlider?.OnValueChanged.AddListener(v => audioManager.SetSfxVolume((int)v));
        SpeakHonkToggle_Toggle?.OnValueChanged.AddListener(on => WithSettings(s => s.SpeakHonkOn = on));
        WireSkipFlag(SkipUnseenTextToggle_Toggle, PlayerSkipType.UnseenText);
        WireSkipFlag(SkipAfterChoicesToggle_Toggle, PlayerSkipType.AfterChoices);
        WireSkipFlag(SkipTransitionsToggle_Toggle, PlayerSkipType.Transitions);
        AutoElapseSlider?.OnValueChanged.AddListener(v =>
        {
            WithSettings(s => s.AutoElapseSeconds = v);
            RefreshAutoElapseText(v);
        });
        DisplayVFXToggle_Toggle?.OnValueChanged.AddListener(on =>
        {
            WithSettings(s => s.DisplayVFX = on);
            eventManager.Fire(on ? EventEnum.DisplayVFX_On : EventEnum.DisplayVFX_Off);
        });
        PrioritizeFramedAvatarsToggle_Toggle?.OnValueChanged.AddListener(on =>
        {
            WithSettings(s => s.PrioritizeFramedAvatars = on);
            eventManager.Fire(on ? EventEnum.PrioritizeFramedAvatars_On : EventEnum.PrioritizeFramedAvatars_Off);
        });
    }

    /// <remarks>Each time the panel is shown: fills the controls from the settings record, follows language changes and lays the titles out.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (gameSettings is { } settings)
        {
            Fill(settings);
        }
        GameLifetimeScope.OnLanguageChanged += OnLanguageChanged;
        AdjustLayout().Forget();
    }

    /// <remarks>Each time the panel is hidden: writes the settings file, changed or not.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        playerSettingsManager.SaveGameSettingsToFile(gameSettings);
        GameLifetimeScope.OnLanguageChanged -= OnLanguageChanged;
    }

    /// <summary>Gives the row titles the width of the widest one, a frame after their layout is released.</summary>
    public async Task AdjustLayout()
    {
        var layouts = TitleLayouts;
        foreach (var layout in layouts)
        {
            layout.Enabled = false;
        }
        await FrameTask.NextFrame();
        var width = 0f;
        foreach (var title in Titles)
        {
            width = MathF.Max(width, title.RectTransform.Rect.Width);
        }
        foreach (var layout in layouts)
        {
            layout.MinWidth = width;
            layout.Enabled = true;
        }
    }

    // Through the value setters, so a value that differs runs its change handling as a player's change would.
    private void Fill(GameSettings settings)
    {
        SetToggle(WindowToggle_Toggle, WindowToggle_PauseView_SettingsToggle, !settings.FullScreen);
        SetToggle(FullScreenToggle_Toggle, FullScreenToggle_PauseView_SettingsToggle, settings.FullScreen);
        if (ResolutionDropdown_Dropdown is not null)
        {
            ResolutionDropdown_Dropdown.Value = (int)settings.ResolutionEnum;
        }
        ResolutionLayout?.GameObject.SetActive(true);
        SetToggle(ChsToggle_Toggle, ChsToggle_PauseView_SettingsToggle, settings.LanguageEnum == LanguageEnum.Chs);
        SetToggle(EnToggle_Toggle, EnToggle_PauseView_SettingsToggle, settings.LanguageEnum == LanguageEnum.En);
        SetSlider(MainVolumeSlider, settings.MainVolume);
        SetSlider(MusicSlider, settings.MusicVolume);
        SetSlider(SfxSlider, settings.SfxVolume);
        SetSwitch(SpeakHonkToggle_Toggle, SpeakHonkToggle_PauseView_SettingsSpeakHonkToggle, settings.SpeakHonkOn);
        var skip = settings.PlayerSkipType;
        SetToggle(SkipUnseenTextToggle_Toggle, SkipUnseenTextToggle_PauseView_SettingsToggle, skip.HasFlag(PlayerSkipType.UnseenText));
        SetToggle(SkipAfterChoicesToggle_Toggle, SkipAfterChoicesToggle_PauseView_SettingsToggle, skip.HasFlag(PlayerSkipType.AfterChoices));
        SetToggle(SkipTransitionsToggle_Toggle, SkipTransitionsToggle_PauseView_SettingsToggle, skip.HasFlag(PlayerSkipType.Transitions));
        SetSlider(AutoElapseSlider, settings.AutoElapseSeconds);
        RefreshAutoElapseText(settings.AutoElapseSeconds);
        SetSwitch(DisplayVFXToggle_Toggle, DisplayVFXToggle_PauseView_SettingsSpeakHonkToggle, settings.DisplayVFX);
        SetSwitch(PrioritizeFramedAvatarsToggle_Toggle, PrioritizeFramedAvatarsToggle_PauseView_SettingsSpeakHonkToggle, settings.PrioritizeFramedAvatars);
    }

    private static void SetToggle(Toggle? toggle, PauseView_SettingsToggle? look, bool on)
    {
        if (toggle is not null)
        {
            toggle.IsOn = on;
        }
        look?.SetToggleDisplay(on);
    }

    private static void SetSwitch(Toggle? toggle, PauseView_SettingsSpeakHonkToggle? look, bool on)
    {
        if (toggle is not null)
        {
            toggle.IsOn = on;
        }
        look?.SetToggleDisplay(on);
    }

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
    }

    private static void WithSettings(Action<GameSettings> change)
    {
        if (gameSettings is { } settings)
        {
            change(settings);
        }
    }

    private static void NoticeWhen(bool on)
    {
        if (on)
        {
            PopupTipsView.Invoke(DisplayNoticeId.ToLanguage()).Forget();
        }
    }

    private void RefreshAutoElapseText(float seconds)
    {
        if (AutoElapseText is not null)
        {
            AutoElapseText.Value = string.Format(CultureInfo.InvariantCulture, AutoElapseFormatId.ToLanguage(), seconds.ToString("F1", CultureInfo.InvariantCulture));
        }
    }

    private void SwitchLanguage(bool on, LanguageEnum language)
    {
        if (!on || gameSettings is not { } settings || settings.LanguageEnum == language)
        {
            return;
        }
        settings.LanguageEnum = language;
        GameLifetimeScope.RaiseLanguageChanged();
    }

    // Each toggle owns one flag, and every change is announced.
    private void WireSkipFlag(Toggle? toggle, PlayerSkipType flag) => toggle?.OnValueChanged.AddListener(on =>
    {
        WithSettings(s => s.SetSkipFlag(flag, on));
        eventManager.Fire(EventEnum.Player_Skip_Type_Changed);
    });

    private void OnLanguageChanged() => AdjustLayout().Forget();
}
