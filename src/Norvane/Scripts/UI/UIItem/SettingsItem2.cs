using Norvane.Engine.UI;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The settings panel of the overlay: display, resolution and language selectors, the volume and auto-advance sliders and the skip toggles, changing the settings record in place.</summary>
public sealed class SettingsItem2 : UIItemPresenter
{
    private const int WindowedTextId = 14;
    private const int FullScreenTextId = 15;
    private const int LanguageNameTextId = 17;

    private readonly AudioManager audioManager;
    private readonly EventManager eventManager;

    [UIFieldInit("DisplayModeEnum")]
    private SettingsItem_Enum? displayModeEnum_SettingsItem_Enum = null;

    [UIFieldInit("ResolutionEnum")]
    private SettingsItem_Enum? resolutionEnum_SettingsItem_Enum = null;

    [UIFieldInit("LanguageEnum")]
    private SettingsItem_Enum? languageEnum_SettingsItem_Enum = null;

    [UIFieldInit("MainVolumeSlider")]
    private SettingsItem_Slider? mainVolumeSlider_SettingsItem_Slider = null;

    [UIFieldInit("MusicVolumeSlider")]
    private SettingsItem_Slider? musicVolumeSlider_SettingsItem_Slider = null;

    [UIFieldInit("SfxVolumeSlider")]
    private SettingsItem_Slider? sfxVolumeSlider_SettingsItem_Slider = null;

    [UIFieldInit("AutoSpeedSlider")]
    private SettingsItem_Slider? autoSpeedSlider_SettingsItem_Slider = null;

    [UIFieldInit("UnseenTextSkipToggle")]
    private Toggle? unseenTextSkipToggle_Toggle = null;

    [UIFieldInit("ChoicesSkipToggle")]
    private Toggle? choicesSkipToggle_Toggle = null;

    [UIFieldInit("TransitionSkipToggle")]
    private Toggle? transitionSkipToggle_Toggle = null;

    private bool wired;

    /// <summary>Made by the item's scope with the audio service and the event bus.</summary>
    public SettingsItem2(AudioManager audioManager, EventManager eventManager)
    {
        this.audioManager = audioManager;
        this.eventManager = eventManager;
    }

    /// <summary>The display-mode selector.</summary>
    public SettingsItem_Enum? DisplayMode => displayModeEnum_SettingsItem_Enum;

    /// <summary>The resolution selector.</summary>
    public SettingsItem_Enum? Resolution => resolutionEnum_SettingsItem_Enum;

    /// <summary>The language selector.</summary>
    public SettingsItem_Enum? Language => languageEnum_SettingsItem_Enum;

    /// <summary>The main-volume slider.</summary>
    public SettingsItem_Slider? MainVolume => mainVolumeSlider_SettingsItem_Slider;

    /// <summary>The music-volume slider.</summary>
    public SettingsItem_Slider? MusicVolume => musicVolumeSlider_SettingsItem_Slider;

    /// <summary>The effects-volume slider.</summary>
    public SettingsItem_Slider? SfxVolume => sfxVolumeSlider_SettingsItem_Slider;

    /// <summary>The auto-advance slider, in seconds.</summary>
    public SettingsItem_Slider? AutoSpeed => autoSpeedSlider_SettingsItem_Slider;

    /// <summary>The toggle of skipping unread text.</summary>
    public Toggle? UnseenTextSkip => unseenTextSkipToggle_Toggle;

    /// <summary>The toggle of skipping on after choices.</summary>
    public Toggle? ChoicesSkip => choicesSkipToggle_Toggle;

    /// <summary>The toggle of skipping through transitions.</summary>
    public Toggle? TransitionSkip => transitionSkipToggle_Toggle;

    private static GameSettings? Settings => GameLifetimeScope.Instance?.GameSettings;

    /// <remarks>At the item's first start: wires every control to the settings record, then shows its values.</remarks>
    public override void Start()
    {
        base.Start();
        // Display mode and resolution follow the window, not this panel.
        if (displayModeEnum_SettingsItem_Enum is not null)
        {
            displayModeEnum_SettingsItem_Enum.OnClickArrow = _ => { };
            displayModeEnum_SettingsItem_Enum.SetInteractive(false);
        }
        if (resolutionEnum_SettingsItem_Enum is not null)
        {
            resolutionEnum_SettingsItem_Enum.OnClickArrow = _ => { };
            resolutionEnum_SettingsItem_Enum.SetInteractive(false);
        }
        SetSliderHandler(mainVolumeSlider_SettingsItem_Slider, v => audioManager.SetMainVolume((int)v));
        SetSliderHandler(musicVolumeSlider_SettingsItem_Slider, v => audioManager.SetMusicVolume((int)v));
        SetSliderHandler(sfxVolumeSlider_SettingsItem_Slider, v => audioManager.SetSfxVolume((int)v));
        SetSliderHandler(autoSpeedSlider_SettingsItem_Slider, v =>
        {
            if (Settings is { } settings)
            {
                settings.AutoElapseSeconds = v;
            }
        });
        SetToggleHandler(unseenTextSkipToggle_Toggle, PlayerSkipType.UnseenText);
        SetToggleHandler(choicesSkipToggle_Toggle, PlayerSkipType.AfterChoices);
        SetToggleHandler(transitionSkipToggle_Toggle, PlayerSkipType.Transitions);
        wired = true;
        LoadValues();
    }

    /// <remarks>Each time the panel is shown after its first start: shows the values of the settings record.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        // Before the first start the handlers are not wired; the start loads the values then.
        if (wired)
        {
            LoadValues();
        }
    }

    /// <summary>Shows the settings record's values; changed controls write them back through their handlers.</summary>
    public void LoadValues()
    {
        if (Settings is not { } settings)
        {
            return;
        }
        displayModeEnum_SettingsItem_Enum?.UpdateEnumText((settings.FullScreen ? FullScreenTextId : WindowedTextId).ToLanguage());
        resolutionEnum_SettingsItem_Enum?.UpdateEnumText(settings.ResolutionEnum.ToText());
        languageEnum_SettingsItem_Enum?.UpdateEnumText(LanguageNameTextId.ToLanguage());
        mainVolumeSlider_SettingsItem_Slider?.UpdateSliderValue(settings.MainVolume, false);
        musicVolumeSlider_SettingsItem_Slider?.UpdateSliderValue(settings.MusicVolume, false);
        sfxVolumeSlider_SettingsItem_Slider?.UpdateSliderValue(settings.SfxVolume, false);
        autoSpeedSlider_SettingsItem_Slider?.UpdateSliderValue(settings.AutoElapseSeconds, false);
        var skip = settings.PlayerSkipType;
        if (unseenTextSkipToggle_Toggle is not null)
        {
            unseenTextSkipToggle_Toggle.IsOn = skip.HasFlag(PlayerSkipType.UnseenText);
        }
        if (choicesSkipToggle_Toggle is not null)
        {
            choicesSkipToggle_Toggle.IsOn = skip.HasFlag(PlayerSkipType.AfterChoices);
        }
        if (transitionSkipToggle_Toggle is not null)
        {
            transitionSkipToggle_Toggle.IsOn = skip.HasFlag(PlayerSkipType.Transitions);
        }
    }

    private static void SetSliderHandler(SettingsItem_Slider? slider, Action<float> handler)
    {
        if (slider is not null)
        {
            slider.OnSliderValueChanged = handler;
        }
    }

    // Each toggle owns one bit and leaves the others.
    private void SetToggleHandler(Toggle? toggle, PlayerSkipType bit) => toggle?.OnValueChanged.AddListener(on =>
    {
        if (Settings is not { } settings)
        {
            return;
        }
        settings.SetSkipFlag(bit, on);
        eventManager.Fire(EventEnum.Player_Skip_Type_Changed);
    });
}
