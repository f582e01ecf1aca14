using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The pause menu's settings panel: every control writes straight into the settings record, and closing the panel writes the settings file.</summary>
public sealed class PauseView_SettingsItem : OlderSettingsPanel
{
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
        : base(audioManager, eventManager, playerSettingsManager)
    {
    }

    /// <inheritdoc/>
    public override Slider? AutoElapse => AutoElapseSlider;

    /// <inheritdoc/>
    public override Text? AutoElapseLabel => AutoElapseText;

    /// <inheritdoc/>
    public override Toggle? SkipUnseenText => SkipUnseenTextToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? SkipAfterChoices => SkipAfterChoicesToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? SkipTransitions => SkipTransitionsToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? FullScreen => FullScreenToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? Window => WindowToggle_Toggle;

    /// <inheritdoc/>
    public override Dropdown? Resolution => ResolutionDropdown_Dropdown;

    /// <summary>The resolution list's background.</summary>
    public Image? ResolutionBackground => ResolutionDropdown_Image;

    /// <summary>The layout around the resolution list.</summary>
    public HorizontalLayoutGroup? ResolutionRow => ResolutionLayout;

    /// <inheritdoc/>
    public override Slider? MainVolume => MainVolumeSlider;

    /// <inheritdoc/>
    public override Slider? MusicVolume => MusicSlider;

    /// <inheritdoc/>
    public override Slider? SfxVolume => SfxSlider;

    /// <inheritdoc/>
    public override Toggle? SpeakHonk => SpeakHonkToggle_Toggle;

    /// <summary>The speaking-sound switch's background.</summary>
    public Image? SpeakHonkBackground => SpeakHonkToggle_Image;

    /// <inheritdoc/>
    public override Toggle? Chs => ChsToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? En => EnToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? DisplayVFX => DisplayVFXToggle_Toggle;

    /// <summary>The visual-effects switch's background.</summary>
    public Image? DisplayVFXBackground => DisplayVFXToggle_Image;

    /// <inheritdoc/>
    public override Toggle? PrioritizeFramedAvatars => PrioritizeFramedAvatarsToggle_Toggle;

    /// <summary>The framed-avatars switch's background.</summary>
    public Image? PrioritizeFramedAvatarsBackground => PrioritizeFramedAvatarsToggle_Image;

    /// <summary>The four sliders, on which the pause menu's cancel does nothing.</summary>
    public IEnumerable<Slider> Sliders => new[] { AutoElapseSlider, MainVolumeSlider, MusicSlider, SfxSlider }.OfType<Slider>();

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

    /// <inheritdoc/>
    protected override IEnumerable<ISettingsLook> Looks => ToggleLooks.Cast<ISettingsLook>().Concat(SwitchLooks);

    /// <inheritdoc/>
    protected override GameObject? ResolutionObject => ResolutionLayout?.GameObject;

    /// <inheritdoc/>
    protected override IReadOnlyList<Text> TextTitles => Titles;

    /// <inheritdoc/>
    protected override IReadOnlyList<LayoutElement> TextTitleLayouts => TitleLayouts;
}
