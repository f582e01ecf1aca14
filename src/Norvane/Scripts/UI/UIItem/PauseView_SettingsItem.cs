/*
 * Supplies the pause menu's concrete controls to OlderSettingsPanel, whose Start wires them,
 * OnEnable fills them from the settings record and OnDisable saves it. A toggle and its look are
 * separate fields under one binding name; the base pairs them by finding the entry in Looks whose
 * Toggle is the one being set. A new toggle therefore needs its look listed in ToggleLooks or
 * SwitchLooks, or filling the panel sets its value without calling SetToggleDisplay. Fields may be
 * null: the base skips a null control, and OfType drops null sliders and looks from the lists.
 */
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
    /// <summary>
    /// A change stores the seconds in the settings record and rewrites the delay text.
    /// </summary>
    [UIFieldInit("AutoElapseSlider")]
    private Slider? autoElapseSlider = null;

    /// <summary>
    /// Filled explicitly after the slider too, so it is right even when the slider already held the
    /// stored value and raised no change. The seconds go in with one decimal in the invariant
    /// culture: 3 gives "3.0".
    /// </summary>
    [UIFieldInit("AutoElapseText")]
    private Text? autoElapseText = null;

    /// <summary>
    /// Reached only through ToggleLooks; filling the panel calls its SetToggleDisplay right after
    /// the toggle's value is set.
    /// </summary>
    [UIFieldInit("SkipUnseenTextToggle")]
    private PauseView_SettingsToggle? skipUnseenTextToggle_PauseView_SettingsToggle = null;

    /// <summary>
    /// Owns the UnseenText flag alone. Filling reads the three skip flags into a local first, so a
    /// change handler run by one toggle cannot alter what the next one is given.
    /// </summary>
    [UIFieldInit("SkipUnseenTextToggle")]
    private Toggle? skipUnseenTextToggle_Toggle = null;

    [UIFieldInit("SkipAfterChoicesToggle")]
    private PauseView_SettingsToggle? skipAfterChoicesToggle_PauseView_SettingsToggle = null;

    /// <summary>
    /// Owns the AfterChoices flag; if only that flag is stored, filling turns this toggle on and
    /// the other two skip toggles off.
    /// </summary>
    [UIFieldInit("SkipAfterChoicesToggle")]
    private Toggle? skipAfterChoicesToggle_Toggle = null;

    [UIFieldInit("SkipTransitionsToggle")]
    private PauseView_SettingsToggle? skipTransitionsToggle_PauseView_SettingsToggle = null;

    /// <summary>
    /// Owns the Transitions flag; like the other skip toggles, each change also fires
    /// Player_Skip_Type_Changed.
    /// </summary>
    [UIFieldInit("SkipTransitionsToggle")]
    private Toggle? skipTransitionsToggle_Toggle = null;

    [UIFieldInit("FullScreenToggle")]
    private PauseView_SettingsToggle? fullScreenToggle_PauseView_SettingsToggle = null;

    /// <summary>
    /// Filled with the stored FullScreen value. Turning it on only brings up the display notice;
    /// the panel does not write the record from it.
    /// </summary>
    [UIFieldInit("FullScreenToggle")]
    private Toggle? fullScreenToggle_Toggle = null;

    [UIFieldInit("WindowToggle")]
    private PauseView_SettingsToggle? windowToggle_PauseView_SettingsToggle = null;

    /// <summary>
    /// Filled with the opposite of FullScreen and before that toggle, so a stored true gives window
    /// off, then full screen on.
    /// </summary>
    [UIFieldInit("WindowToggle")]
    private Toggle? windowToggle_Toggle = null;

    [UIFieldInit("ResolutionDropdown")]
    private Image? resolutionDropdown_Image = null;

    /// <summary>
    /// Its value is the number of the stored ResolutionEnum, so the option order must match the
    /// enum: a stored value of 2 selects index 2. Any change shows the display notice without
    /// storing the choice.
    /// </summary>
    [UIFieldInit("ResolutionDropdown")]
    private Dropdown? resolutionDropdown_Dropdown = null;

    /// <summary>
    /// The volume goes to the audio service cut to a whole number, so 62.7 is passed as 62; the
    /// other two volume sliders do the same.
    /// </summary>
    [UIFieldInit("MusicSlider")]
    private Slider? musicSlider = null;

    [UIFieldInit("SfxSlider")]
    private Slider? sfxSlider = null;

    [UIFieldInit("SpeakHonkToggle")]
    private Image? speakHonkToggle_Image = null;

    [UIFieldInit("SpeakHonkToggle")]
    private PauseView_SettingsSpeakHonkToggle? speakHonkToggle_PauseView_SettingsSpeakHonkToggle = null;

    /// <summary>
    /// Writes SpeakHonkOn and fires no event, unlike the visual-effects and framed-avatars
    /// switches.
    /// </summary>
    [UIFieldInit("SpeakHonkToggle")]
    private Toggle? speakHonkToggle_Toggle = null;

    [UIFieldInit("MainVolumeSlider")]
    private Slider? mainVolumeSlider = null;

    /// <summary>
    /// Its object serves as ResolutionObject, which is set active each time the panel fills.
    /// </summary>
    [UIFieldInit("ResolutionLayout")]
    private HorizontalLayoutGroup? resolutionLayout = null;

    [UIFieldInit("ChsToggle")]
    private PauseView_SettingsToggle? chsToggle_PauseView_SettingsToggle = null;

    /// <summary>
    /// Only turning it on can switch the language, and only when the record holds another one. With
    /// English stored, filling turns this off and the English toggle on, and neither raises a
    /// language change.
    /// </summary>
    [UIFieldInit("ChsToggle")]
    private Toggle? chsToggle_Toggle = null;

    [UIFieldInit("EnToggle")]
    private PauseView_SettingsToggle? enToggle_PauseView_SettingsToggle = null;

    [UIFieldInit("EnToggle")]
    private Toggle? enToggle_Toggle = null;

    /// <summary>
    /// The widest of these sets the minimum width of the row titles: 80, 120 and 95 give 120. They
    /// are measured one frame after their layout elements are disabled, and a null list counts as
    /// empty.
    /// </summary>
    [UIFieldInit("TextTitles")]
    private List<Text>? textTitles_Text = null;

    [UIFieldInit("TextTitles")]
    private List<LanguageTextHandler>? textTitles_LanguageTextHandler = null;

    /// <summary>
    /// Disabled while the titles are measured, then given the shared width and enabled again, on
    /// each showing and each language change. All get the same width, so their order need not match
    /// the texts.
    /// </summary>
    [UIFieldInit("TextTitles")]
    private List<LayoutElement>? textTitles_LayoutElement = null;

    [UIFieldInit("DisplayVFXToggle")]
    private Image? displayVFXToggle_Image = null;

    [UIFieldInit("DisplayVFXToggle")]
    private PauseView_SettingsSpeakHonkToggle? displayVFXToggle_PauseView_SettingsSpeakHonkToggle = null;

    /// <summary>
    /// A change is written to the record before DisplayVFX_On or DisplayVFX_Off is fired, so
    /// listeners that read the record find the new value.
    /// </summary>
    [UIFieldInit("DisplayVFXToggle")]
    private Toggle? displayVFXToggle_Toggle = null;

    [UIFieldInit("PrioritizeFramedAvatarsToggle")]
    private Image? prioritizeFramedAvatarsToggle_Image = null;

    [UIFieldInit("PrioritizeFramedAvatarsToggle")]
    private PauseView_SettingsSpeakHonkToggle? prioritizeFramedAvatarsToggle_PauseView_SettingsSpeakHonkToggle = null;

    /// <summary>
    /// Filled last, and like the visual-effects switch it stores the value before firing its on or
    /// off event.
    /// </summary>
    [UIFieldInit("PrioritizeFramedAvatarsToggle")]
    private Toggle? prioritizeFramedAvatarsToggle_Toggle = null;

    /// <summary>Made by the item's scope with the audio service, the event bus and the settings store.</summary>
    public PauseView_SettingsItem(AudioManager audioManager, EventManager eventManager, PlayerSettingsManager playerSettingsManager)
        : base(audioManager, eventManager, playerSettingsManager)
    {
    }

    /// <inheritdoc/>
    public override Slider? AutoElapse => autoElapseSlider;

    /// <inheritdoc/>
    public override Text? AutoElapseLabel => autoElapseText;

    /// <inheritdoc/>
    public override Toggle? SkipUnseenText => skipUnseenTextToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? SkipAfterChoices => skipAfterChoicesToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? SkipTransitions => skipTransitionsToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? FullScreen => fullScreenToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? Window => windowToggle_Toggle;

    /// <inheritdoc/>
    public override Dropdown? Resolution => resolutionDropdown_Dropdown;

    /// <summary>The resolution list's background.</summary>
    public Image? ResolutionBackground => resolutionDropdown_Image;

    /// <summary>The layout around the resolution list.</summary>
    public HorizontalLayoutGroup? ResolutionRow => resolutionLayout;

    /// <inheritdoc/>
    public override Slider? MainVolume => mainVolumeSlider;

    /// <inheritdoc/>
    public override Slider? MusicVolume => musicSlider;

    /// <inheritdoc/>
    public override Slider? SfxVolume => sfxSlider;

    /// <inheritdoc/>
    public override Toggle? SpeakHonk => speakHonkToggle_Toggle;

    /// <summary>The speaking-sound switch's background.</summary>
    public Image? SpeakHonkBackground => speakHonkToggle_Image;

    /// <inheritdoc/>
    public override Toggle? Chs => chsToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? En => enToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? DisplayVFX => displayVFXToggle_Toggle;

    /// <summary>The visual-effects switch's background.</summary>
    public Image? DisplayVFXBackground => displayVFXToggle_Image;

    /// <inheritdoc/>
    public override Toggle? PrioritizeFramedAvatars => prioritizeFramedAvatarsToggle_Toggle;

    /// <summary>The framed-avatars switch's background.</summary>
    public Image? PrioritizeFramedAvatarsBackground => prioritizeFramedAvatarsToggle_Image;

    /// <summary>The four sliders, on which the pause menu's cancel does nothing.</summary>
    public IEnumerable<Slider> Sliders => new[] { autoElapseSlider, mainVolumeSlider, musicSlider, sfxSlider }.OfType<Slider>();

    /// <summary>The row titles.</summary>
    public IReadOnlyList<Text> Titles => textTitles_Text ?? [];

    /// <summary>The row titles' language handlers.</summary>
    public IReadOnlyList<LanguageTextHandler> TitleTexts => textTitles_LanguageTextHandler ?? [];

    /// <summary>The row titles' layout elements.</summary>
    public IReadOnlyList<LayoutElement> TitleLayouts => textTitles_LayoutElement ?? [];

    /// <summary>The look items of the check-style toggles: skip flags, display mode and language.</summary>
    public IEnumerable<PauseView_SettingsToggle> ToggleLooks => new[]
    {
        skipUnseenTextToggle_PauseView_SettingsToggle, skipAfterChoicesToggle_PauseView_SettingsToggle, skipTransitionsToggle_PauseView_SettingsToggle,
        fullScreenToggle_PauseView_SettingsToggle, windowToggle_PauseView_SettingsToggle, chsToggle_PauseView_SettingsToggle, enToggle_PauseView_SettingsToggle,
    }.OfType<PauseView_SettingsToggle>();

    /// <summary>The look items of the on/off switches: speaking sound, visual effects and framed avatars.</summary>
    public IEnumerable<PauseView_SettingsSpeakHonkToggle> SwitchLooks => new[]
    {
        speakHonkToggle_PauseView_SettingsSpeakHonkToggle, displayVFXToggle_PauseView_SettingsSpeakHonkToggle, prioritizeFramedAvatarsToggle_PauseView_SettingsSpeakHonkToggle,
    }.OfType<PauseView_SettingsSpeakHonkToggle>();

    /// <inheritdoc/>
    protected override IEnumerable<ISettingsLook> Looks => ToggleLooks.Cast<ISettingsLook>().Concat(SwitchLooks);

    /// <inheritdoc/>
    protected override GameObject? ResolutionObject => resolutionLayout?.GameObject;

    /// <inheritdoc/>
    protected override IReadOnlyList<Text> TextTitles => Titles;

    /// <inheritdoc/>
    protected override IReadOnlyList<LayoutElement> TextTitleLayouts => TitleLayouts;
}
