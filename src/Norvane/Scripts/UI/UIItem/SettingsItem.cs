/*
 * Binds the controls of one settings panel and hands them to its base class, OlderSettingsPanel,
 * through overridden properties, so the base can work on them without knowing their names here.
 * Controls arrive through fields marked for binding and may be null, so the code here passes over
 * a missing one. Only two settings are handled in this class itself: the screen cut-off and
 * whether the game runs in the background. For those, Start adds listeners that apply a change at
 * once and write it to the settings record, and FillOwn goes the other way, from the record to the
 * controls. The background setting is inverted between record and switch, and both directions must
 * keep that inversion.
 */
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
    /// <summary>
    /// Needed only by the cut-off slider's listener, which passes it each new value; the other
    /// services go straight to the base.
    /// </summary>
    private readonly UIManager uiManager;

    /// <summary>
    /// Starts as null and is assigned by the binding, not by code in this class. Private is enough
    /// because the class is sealed, so its fields are never those of a base class.
    /// </summary>
    [UIFieldInit("WindowToggle")]
    private Toggle? windowToggle_Toggle = null;

    /// <summary>
    /// Bound under the same name as the toggle above: one field takes the control that holds the
    /// value, the other the look that follows it. A look also has to be listed in Looks to reach
    /// the base; a null one is dropped there by OfType.
    /// </summary>
    [UIFieldInit("WindowToggle")]
    private SettingsItem_Toggle? windowToggle_SettingsItem_Toggle = null;

    [UIFieldInit("FullScreenToggle")]
    private Toggle? fullScreenToggle_Toggle = null;

    [UIFieldInit("FullScreenToggle")]
    private SettingsItem_Toggle? fullScreenToggle_SettingsItem_Toggle = null;

    /// <summary>
    /// Serves the base twice: as the dropdown itself and, through ResolutionObject, as the game
    /// object that carries it.
    /// </summary>
    [UIFieldInit("ResolutionDropdown")]
    private Dropdown? resolutionDropdown_Dropdown = null;

    [UIFieldInit("ChsToggle")]
    private Toggle? chsToggle_Toggle = null;

    [UIFieldInit("ChsToggle")]
    private SettingsItem_Toggle? chsToggle_SettingsItem_Toggle = null;

    [UIFieldInit("EnToggle")]
    private Toggle? enToggle_Toggle = null;

    [UIFieldInit("EnToggle")]
    private SettingsItem_Toggle? enToggle_SettingsItem_Toggle = null;

    [UIFieldInit("MainVolumeSlider")]
    private Slider? mainVolumeSlider = null;

    /// <summary>
    /// Handed to the base as MusicVolume, although it is bound under a Bgm name.
    /// </summary>
    [UIFieldInit("BgmVolumeSlider")]
    private Slider? bgmVolumeSlider = null;

    [UIFieldInit("SfxVolumeSlider")]
    private Slider? sfxVolumeSlider = null;

    [UIFieldInit("SpeakHonkSwitch")]
    private Toggle? speakHonkSwitch_Toggle = null;

    /// <summary>
    /// The switches use this look, with separate "on" and "off" faces, while the check-style
    /// toggles use SettingsItem_Toggle with a single mark. Both kinds go into Looks as
    /// ISettingsLook.
    /// </summary>
    [UIFieldInit("SpeakHonkSwitch")]
    private SettingsItem_Switch? speakHonkSwitch_SettingsItem_Switch = null;

    [UIFieldInit("SkipUnseenTextToggle")]
    private Toggle? skipUnseenTextToggle_Toggle = null;

    [UIFieldInit("SkipUnseenTextToggle")]
    private SettingsItem_Toggle? skipUnseenTextToggle_SettingsItem_Toggle = null;

    [UIFieldInit("SkipAfterChoicesToggle")]
    private Toggle? skipAfterChoicesToggle_Toggle = null;

    [UIFieldInit("SkipAfterChoicesToggle")]
    private SettingsItem_Toggle? skipAfterChoicesToggle_SettingsItem_Toggle = null;

    [UIFieldInit("SkipTransitionsToggle")]
    private Toggle? skipTransitionsToggle_Toggle = null;

    [UIFieldInit("SkipTransitionsToggle")]
    private SettingsItem_Toggle? skipTransitionsToggle_SettingsItem_Toggle = null;

    [UIFieldInit("AutoElapseSecondsSlider")]
    private Slider? autoElapseSecondsSlider = null;

    [UIFieldInit("AutoElapseSecondsTipText")]
    private Text? autoElapseSecondsTipText = null;

    [UIFieldInit("UICutoffSlider")]
    private Slider? uiCutoffSlider = null;

    [UIFieldInit("UICutoffTipText")]
    private Text? uiCutoffTipText = null;

    /// <summary>
    /// Its value is the opposite of the RunInBackground setting: on means the game stops in the
    /// background, so the setting is false.
    /// </summary>
    [UIFieldInit("RunInBackgroundSwitch")]
    private Toggle? runInBackgroundSwitch_Toggle = null;

    [UIFieldInit("RunInBackgroundSwitch")]
    private SettingsItem_Switch? runInBackgroundSwitch_SettingsItem_Switch = null;

    [UIFieldInit("DisplayVFXSwitch")]
    private Toggle? displayVFXSwitch_Toggle = null;

    [UIFieldInit("DisplayVFXSwitch")]
    private SettingsItem_Switch? displayVFXSwitch_SettingsItem_Switch = null;

    [UIFieldInit("PrioritizeFramedAvatarsSwitch")]
    private Toggle? prioritizeFramedAvatarsSwitch_Toggle = null;

    [UIFieldInit("PrioritizeFramedAvatarsSwitch")]
    private SettingsItem_Switch? prioritizeFramedAvatarsSwitch_SettingsItem_Switch = null;

    /// <summary>
    /// This list and the next are bound under one name and collect two component kinds, the texts
    /// and their layout elements. If either stays unbound, the base receives an empty list instead
    /// of null.
    /// </summary>
    [UIFieldInit("AudioTitles")]
    private List<Text>? audioTitles_Text = null;

    [UIFieldInit("AudioTitles")]
    private List<LayoutElement>? audioTitles_LayoutElement = null;

    [UIFieldInit("TextTitles")]
    private List<Text>? textTitles_Text = null;

    [UIFieldInit("TextTitles")]
    private List<LayoutElement>? textTitles_LayoutElement = null;

    /// <summary>Made by the item's scope with the audio service, the event bus, the settings store and the view manager whose cut-off it sets.</summary>
    public SettingsItem(AudioManager audioManager, EventManager eventManager, PlayerSettingsManager playerSettingsManager, UIManager uiManager)
        : base(audioManager, eventManager, playerSettingsManager)
    {
        this.uiManager = uiManager;
    }

    /// <inheritdoc/>
    public override Toggle? Window => windowToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? FullScreen => fullScreenToggle_Toggle;

    /// <inheritdoc/>
    public override Dropdown? Resolution => resolutionDropdown_Dropdown;

    /// <inheritdoc/>
    public override Toggle? Chs => chsToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? En => enToggle_Toggle;

    /// <inheritdoc/>
    public override Slider? MainVolume => mainVolumeSlider;

    /// <inheritdoc/>
    public override Slider? MusicVolume => bgmVolumeSlider;

    /// <inheritdoc/>
    public override Slider? SfxVolume => sfxVolumeSlider;

    /// <inheritdoc/>
    public override Toggle? SpeakHonk => speakHonkSwitch_Toggle;

    /// <inheritdoc/>
    public override Toggle? SkipUnseenText => skipUnseenTextToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? SkipAfterChoices => skipAfterChoicesToggle_Toggle;

    /// <inheritdoc/>
    public override Toggle? SkipTransitions => skipTransitionsToggle_Toggle;

    /// <inheritdoc/>
    public override Slider? AutoElapse => autoElapseSecondsSlider;

    /// <inheritdoc/>
    public override Text? AutoElapseLabel => autoElapseSecondsTipText;

    /// <summary>The screen cut-off slider, in canvas units.</summary>
    public Slider? UICutoff => uiCutoffSlider;

    /// <summary>The text showing the screen cut-off.</summary>
    public Text? UICutoffLabel => uiCutoffTipText;

    /// <summary>The switch that stops the game while its window is in the background.</summary>
    public Toggle? RunInBackground => runInBackgroundSwitch_Toggle;

    /// <inheritdoc/>
    public override Toggle? DisplayVFX => displayVFXSwitch_Toggle;

    /// <inheritdoc/>
    public override Toggle? PrioritizeFramedAvatars => prioritizeFramedAvatarsSwitch_Toggle;

    /// <summary>The looks of every toggle and switch, each with the toggle it follows.</summary>
    public IEnumerable<ISettingsLook> AllLooks => Looks;

    /// <inheritdoc/>
    protected override IEnumerable<ISettingsLook> Looks => new ISettingsLook?[]
    {
        windowToggle_SettingsItem_Toggle, fullScreenToggle_SettingsItem_Toggle, chsToggle_SettingsItem_Toggle, enToggle_SettingsItem_Toggle,
        speakHonkSwitch_SettingsItem_Switch, skipUnseenTextToggle_SettingsItem_Toggle, skipAfterChoicesToggle_SettingsItem_Toggle,
        skipTransitionsToggle_SettingsItem_Toggle, runInBackgroundSwitch_SettingsItem_Switch, displayVFXSwitch_SettingsItem_Switch,
        prioritizeFramedAvatarsSwitch_SettingsItem_Switch,
    }.OfType<ISettingsLook>();

    /// <inheritdoc/>
    protected override GameObject? ResolutionObject => resolutionDropdown_Dropdown?.GameObject;

    /// <inheritdoc/>
    protected override IReadOnlyList<Text> AudioTitles => audioTitles_Text ?? [];

    /// <inheritdoc/>
    protected override IReadOnlyList<LayoutElement> AudioTitleLayouts => audioTitles_LayoutElement ?? [];

    /// <inheritdoc/>
    protected override IReadOnlyList<Text> TextTitles => textTitles_Text ?? [];

    /// <inheritdoc/>
    protected override IReadOnlyList<LayoutElement> TextTitleLayouts => textTitles_LayoutElement ?? [];

    /// <remarks>At the item's first start: the shared controls, then the cut-off and the background switch.</remarks>
    public override void Start()
    {
        base.Start();
        // Without a slider no listener is added, and a change then reaches neither the view
        // manager nor the record from here.
        uiCutoffSlider?.OnValueChanged.AddListener(v =>
        {
            // Applied while the slider moves, with the fraction kept, so the result shows at once.
            uiManager.ScreenCutoffRange = v;
            SetCutoffText(v.ToString("F0", CultureInfo.InvariantCulture));
            // The cast drops any fraction because the value is stored as a whole number: 12.6 is
            // stored as 12.
            WithSettings(s => s.ScreenCutoffRange = (int)v);
        });
        // The switch is on when the game stops in the background.
        runInBackgroundSwitch_Toggle?.OnValueChanged.AddListener(on =>
        {
            // Negated on the way in: switching on stores false, switching off stores true. FillOwn
            // negates again when it shows the value.
            WithSettings(s => s.RunInBackground = !on);
            // The running application gets the same negated value, so the change takes effect now
            // and not only at the next fill.
            EngineHost.Application.RunInBackground = !on;
        });
    }

    /// <inheritdoc/>
    protected override void FillOwn(GameSettings settings)
    {
        if (uiCutoffSlider is not null)
        {
            // This method does not pass the cut-off to the view manager itself; in this class only
            // the slider's listener does.
            uiCutoffSlider.Value = settings.ScreenCutoffRange;
        }
        // Written here directly, so the label shows the stored number even when there is no
        // slider. A stored 40 reads "40", the same form the listener gives.
        SetCutoffText(settings.ScreenCutoffRange.ToString(CultureInfo.InvariantCulture));
        // Takes the stored value as it is, with no negation, and does not depend on the switch
        // being present.
        EngineHost.Application.RunInBackground = settings.RunInBackground;
        // The inverse of the listener's negation: a stored true shows the switch off, a stored
        // false shows it on.
        SetToggle(runInBackgroundSwitch_Toggle, !settings.RunInBackground);
    }

    /// <summary>
    /// Shared by the slider's listener and FillOwn, so both may run on a panel without this label.
    /// </summary>
    private void SetCutoffText(string value)
    {
        if (uiCutoffTipText is not null)
        {
            uiCutoffTipText.Value = value;
        }
    }
}
