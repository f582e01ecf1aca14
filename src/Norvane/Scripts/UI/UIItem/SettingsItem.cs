using System.Globalization;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The older settings hub's full panel: the pause panel's settings plus the screen cut-off and pausing in the background.</summary>
public sealed class SettingsItem : OlderSettingsPanel
{
    private readonly UIManager uiManager;

    [UIFieldInit("WindowToggle")]
    private Toggle? WindowToggle_Toggle = null;

    [UIFieldInit("WindowToggle")]
    private SettingsItem_Toggle? WindowToggle_SettingsItem_Toggle = null;

    [UIFieldInit("FullScreenToggle")]
    private Toggle? FullScreenToggle_Toggle = null;

    [UIFieldInit("FullScreenToggle")]
    private SettingsItem_Toggle? FullScreenToggle_SettingsItem_Toggle = null;

    [UIFieldInit("ResolutionDropdown")]
    private Dropdown? ResolutionDropdown_Dropdown = null;

    [UIFieldInit("ChsToggle")]
    private Toggle? ChsToggle_Toggle = null;

    [UIFieldInit("ChsToggle")]
    private SettingsItem_Toggle? ChsToggle_SettingsItem_Toggle = null;

    [UIFieldInit("EnToggle")]
    private Toggle? EnToggle_Toggle = null;

    [UIFieldInit("EnToggle")]
    private SettingsItem_Toggle? EnToggle_SettingsItem_Toggle = null;

    [UIFieldInit("MainVolumeSlider")]
    private Slider? MainVolumeSlider = null;

    [UIFieldInit("BgmVolumeSlider")]
    private Slider? BgmVolumeSlider = null;

    [UIFieldInit("SfxVolumeSlider")]
    private Slider? SfxVolumeSlider = null;

    [UIFieldInit("SpeakHonkSwitch")]
    private Toggle? SpeakHonkSwitch_Toggle = null;

    [UIFieldInit("SpeakHonkSwitch")]
    private SettingsItem_Switch? SpeakHonkSwitch_SettingsItem_Switch = null;

    [UIFieldInit("SkipUnseenTextToggle")]
    private Toggle? SkipUnseenTextToggle_Toggle = null;

    [UIFieldInit("SkipUnseenTextToggle")]
    private SettingsItem_Toggle? SkipUnseenTextToggle_SettingsItem_Toggle = null;

    [UIFieldInit("SkipAfterChoicesToggle")]
    private Toggle? SkipAfterChoicesToggle_Toggle = null;

    [UIFieldInit("SkipAfterChoicesToggle")]
    private SettingsItem_Toggle? SkipAfterChoicesToggle_SettingsItem_Toggle = null;

    [UIFieldInit("SkipTransitionsToggle")]
    private Toggle? SkipTransitionsToggle_Toggle = null;

    [UIFieldInit("SkipTransitionsToggle")]
    private SettingsItem_Toggle? SkipTransitionsToggle_SettingsItem_Toggle = null;

    [UIFieldInit("AutoElapseSecondsSlider")]
    private Slider? AutoElapseSecondsSlider = null;

    [UIFieldInit("AutoElapseSecondsTipText")]
    private Text? AutoElapseSecondsTipText = null;

    [UIFieldInit("UICutoffSlider")]
    private Slider? UICutoffSlider = null;

    [UIFieldInit("UICutoffTipText")]
    private Text? UICutoffTipText = null;

    [UIFieldInit("RunInBackgroundSwitch")]
    private Toggle? RunInBackgroundSwitch_Toggle = null;

    [UIFieldInit("RunInBackgroundSwitch")]
    private SettingsItem_Switch? RunInBackgroundSwitch_SettingsItem_Switch = null;

    [UIFieldInit("DisplayVFXSwitch")]
    private Toggle? DisplayVFXSwitch_Toggle = null;

    [UIFieldInit("DisplayVFXSwitch")]
    private SettingsItem_Switch? DisplayVFXSwitch_SettingsItem_Switch = null;

    [UIFieldInit("PrioritizeFramedAvatarsSwitch")]
    private Toggle? PrioritizeFramedAvatarsSwitch_Toggle = null;

    [UIFieldInit("PrioritizeFramedAvatarsSwitch")]
    private SettingsItem_Switch? PrioritizeFramedAvatarsSwitch_SettingsItem_Switch = null;

    [UIFieldInit("AudioTitles")]
    private List<Text>? AudioTitles_Text = null;

    [UIFieldInit("AudioTitles")]
    private List<LayoutElement>? AudioTitles_LayoutElement = null;

    [UIFieldInit("TextTitles")]
    private List<Text>? TextTitles_Text = null;

    [UIFieldInit("TextTitles")]
    private List<LayoutElement>? TextTitles_LayoutElement = null;

    /// <summary>Made by the item's scope with the audio service, the event bus, the settings store and the view manager whose cut-off it sets.</summary>
    public SettingsItem(AudioManager audioManager, EventManager eventManager, PlayerSettingsManager playerSettingsManager, UIManager uiManager)
        : base(audioManager, eventManager, playerSettingsManager)
    {
        this.uiManager = uiManager;
    }

    /// <inheritdoc/>
    public override Toggle? Window => WindowToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? FullScreen => FullScreenToggle_Toggle;

    /// <inheritdoc/>
    public override Dropdown? Resolution => ResolutionDropdown_Dropdown;

    /// <inheritdoc/>
    public override Toggle? Chs => ChsToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? En => EnToggle_Toggle;

    /// <inheritdoc/>
    public override Slider? MainVolume => MainVolumeSlider;

    /// <inheritdoc/>
    public override Slider? MusicVolume => BgmVolumeSlider;

    /// <inheritdoc/>
    public override Slider? SfxVolume => SfxVolumeSlider;

    /// <inheritdoc/>
    public override Toggle? SpeakHonk => SpeakHonkSwitch_Toggle;

    /// <inheritdoc/>
    public override Toggle? SkipUnseenText => SkipUnseenTextToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? SkipAfterChoices => SkipAfterChoicesToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? SkipTransitions => SkipTransitionsToggle_Toggle;

    /// <inheritdoc/>
    public override Slider? AutoElapse => AutoElapseSecondsSlider;

    /// <inheritdoc/>
    public override Text? AutoElapseLabel => AutoElapseSecondsTipText;

    /// <summary>The screen cut-off slider, in canvas units.</summary>
    public Slider? UICutoff => UICutoffSlider;

    /// <summary>The text showing the screen cut-off.</summary>
    public Text? UICutoffLabel => UICutoffTipText;

    /// <summary>The switch that stops the game while its window is in the background.</summary>
    public Toggle? RunInBackground => RunInBackgroundSwitch_Toggle;

    /// <inheritdoc/>
    public override Toggle? DisplayVFX => DisplayVFXSwitch_Toggle;

    /// <inheritdoc/>
    public override Toggle? PrioritizeFramedAvatars => PrioritizeFramedAvatarsSwitch_Toggle;

    /// <summary>The looks of every toggle and switch, each with the toggle it follows.</summary>
    public IEnumerable<ISettingsLook> AllLooks => Looks;

    /// <inheritdoc/>
    protected override IEnumerable<ISettingsLook> Looks => new ISettingsLook?[]
    {
        WindowToggle_SettingsItem_Toggle, FullScreenToggle_SettingsItem_Toggle, ChsToggle_SettingsItem_Toggle, EnToggle_SettingsItem_Toggle,
        SpeakHonkSwitch_SettingsItem_Switch, SkipUnseenTextToggle_SettingsItem_Toggle, SkipAfterChoicesToggle_SettingsItem_Toggle,
        SkipTransitionsToggle_SettingsItem_Toggle, RunInBackgroundSwitch_SettingsItem_Switch, DisplayVFXSwitch_SettingsItem_Switch,
        PrioritizeFramedAvatarsSwitch_SettingsItem_Switch,
    }.OfType<ISettingsLook>();

    /// <inheritdoc/>
    protected override GameObject? ResolutionObject => ResolutionDropdown_Dropdown?.GameObject;

    /// <inheritdoc/>
    protected override IReadOnlyList<Text> AudioTitles => AudioTitles_Text ?? [];

    /// <inheritdoc/>
    protected override IReadOnlyList<LayoutElement> AudioTitleLayouts => AudioTitles_LayoutElement ?? [];

    /// <inheritdoc/>
    protected override IReadOnlyList<Text> TextTitles => TextTitles_Text ?? [];

    /// <inheritdoc/>
    protected override IReadOnlyList<LayoutElement> TextTitleLayouts => TextTitles_LayoutElement ?? [];

    /// <remarks>At the item's first start: the shared controls, then the cut-off and the background switch.</remarks>
    public override void Start()
    {
        base.Start();
        UICutoffSlider?.OnValueChanged.AddListener(v =>
        {
            uiManager.ScreenCutoffRange = v;
            SetCutoffText(v.ToString("F0", CultureInfo.InvariantCulture));
            WithSettings(s => s.ScreenCutoffRange = (int)v);
        });
        // The switch is on when the game stops in the background.
        RunInBackgroundSwitch_Toggle?.OnValueChanged.AddListener(on =>
        {
            WithSettings(s => s.RunInBackground = !on);
            EngineHost.Application.RunInBackground = !on;
        });
    }

    /// <inheritdoc/>
    protected override void FillOwn(GameSettings settings)
    {
        if (UICutoffSlider is not null)
        {
            UICutoffSlider.Value = settings.ScreenCutoffRange;
        }
        SetCutoffText(settings.ScreenCutoffRange.ToString(CultureInfo.InvariantCulture));
        EngineHost.Application.RunInBackground = settings.RunInBackground;
        SetToggle(RunInBackgroundSwitch_Toggle, !settings.RunInBackground);
    }

    private void SetCutoffText(string value)
    {
        if (UICutoffTipText is not null)
        {
            UICutoffTipText.Value = value;
        }
    }
}
