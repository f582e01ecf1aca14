using System.Globalization;
using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>What the older settings panels share: every control writes straight into the settings record, showing the panel fills the controls, and hiding it writes the settings file.</summary>
public abstract class OlderSettingsPanel : UIItemPresenter
{
    private const int AutoElapseFormatId = 54;
    private const int DisplayNoticeId = 84;

    private readonly AudioManager audioManager;
    private readonly PlayerSettingsManager playerSettingsManager;

    /// <summary>Made by the item's scope with the audio service, the event bus and the settings store.</summary>
    protected OlderSettingsPanel(AudioManager audioManager, EventManager eventManager, PlayerSettingsManager playerSettingsManager)
    {
        this.audioManager = audioManager;
        EventManager = eventManager;
        this.playerSettingsManager = playerSettingsManager;
    }

    /// <summary>The window toggle.</summary>
    public abstract Toggle? Window { get; }

    /// <summary>The full-screen toggle.</summary>
    public abstract Toggle? FullScreen { get; }

    /// <summary>The resolution list.</summary>
    public abstract Dropdown? Resolution { get; }

    /// <summary>The Simplified Chinese toggle.</summary>
    public abstract Toggle? Chs { get; }

    /// <summary>The English toggle.</summary>
    public abstract Toggle? En { get; }

    /// <summary>The main-volume slider.</summary>
    public abstract Slider? MainVolume { get; }

    /// <summary>The music-volume slider.</summary>
    public abstract Slider? MusicVolume { get; }

    /// <summary>The effects-volume slider.</summary>
    public abstract Slider? SfxVolume { get; }

    /// <summary>The speaking-sound switch.</summary>
    public abstract Toggle? SpeakHonk { get; }

    /// <summary>The toggle of skipping unread text.</summary>
    public abstract Toggle? SkipUnseenText { get; }

    /// <summary>The toggle of skipping on after choices.</summary>
    public abstract Toggle? SkipAfterChoices { get; }

    /// <summary>The toggle of skipping through transitions.</summary>
    public abstract Toggle? SkipTransitions { get; }

    /// <summary>The auto-advance delay slider, in seconds.</summary>
    public abstract Slider? AutoElapse { get; }

    /// <summary>The text showing the auto-advance delay.</summary>
    public abstract Text? AutoElapseLabel { get; }

    /// <summary>The visual-effects switch.</summary>
    public abstract Toggle? DisplayVFX { get; }

    /// <summary>The framed-avatars switch.</summary>
    public abstract Toggle? PrioritizeFramedAvatars { get; }

    /// <summary>Whether the resolution list is open.</summary>
    public bool IsResolutionExpanded => Resolution?.IsExpanded ?? false;

    /// <summary>The event bus the panel announces changes on.</summary>
    protected EventManager EventManager { get; }

    /// <summary>The looks of the panel's toggles and switches.</summary>
    protected abstract IEnumerable<ISettingsLook> Looks { get; }

    /// <summary>The object shown with the resolution list each time the panel fills.</summary>
    protected abstract GameObject? ResolutionObject { get; }

    /// <summary>The titles of the text rows, given the width of the widest as their minimum.</summary>
    protected abstract IReadOnlyList<Text> TextTitles { get; }

    /// <summary>The layout elements of the text rows' titles.</summary>
    protected abstract IReadOnlyList<LayoutElement> TextTitleLayouts { get; }

    /// <summary>The titles of the sound rows, given the width of the widest as their preferred width; none by default.</summary>
    protected virtual IReadOnlyList<Text> AudioTitles => [];

    /// <summary>The layout elements of the sound rows' titles.</summary>
    protected virtual IReadOnlyList<LayoutElement> AudioTitleLayouts => [];

    /// <summary>The settings record, read on every use: the root scope may replace it.</summary>
    protected static GameSettings? Settings => GameLifetimeScope.Instance?.GameSettings;

    /// <remarks>At the item's first start: wires every control to the settings record.</remarks>
    public override void Start()
    {
        base.Start();
        // Display mode and resolution follow the window; the panel only tells so.
        Window?.OnValueChanged.AddListener(on => NoticeWhen(on));
        FullScreen?.OnValueChanged.AddListener(on => NoticeWhen(on));
        Resolution?.OnValueChanged.AddListener(_ => NoticeWhen(true));
        Chs?.OnValueChanged.AddListener(on => SwitchLanguage(on, LanguageEnum.Chs));
        En?.OnValueChanged.AddListener(on => SwitchLanguage(on, LanguageEnum.En));
        MainVolume?.OnValueChanged.AddListener(v => audioManager.SetMainVolume((int)v));
        MusicVolume?.OnValueChanged.AddListener(v => audioManager.SetMusicVolume((int)v));
        SfxVolume?.OnValueChanged.AddListener(v => audioManager.SetSfxVolume((int)v));
        SpeakHonk?.OnValueChanged.AddListener(on => WithSettings(s => s.SpeakHonkOn = on));
        WireSkipFlag(SkipUnseenText, PlayerSkipType.UnseenText);
        WireSkipFlag(SkipAfterChoices, PlayerSkipType.AfterChoices);
        WireSkipFlag(SkipTransitions, PlayerSkipType.Transitions);
        AutoElapse?.OnValueChanged.AddListener(v =>
        {
            WithSettings(s => s.AutoElapseSeconds = v);
            RefreshAutoElapseText(v);
        });
        DisplayVFX?.OnValueChanged.AddListener(on =>
        {
            WithSettings(s => s.DisplayVFX = on);
            EventManager.Fire(on ? EventEnum.DisplayVFX_On : EventEnum.DisplayVFX_Off);
        });
        PrioritizeFramedAvatars?.OnValueChanged.AddListener(on =>
        {
            WithSettings(s => s.PrioritizeFramedAvatars = on);
            EventManager.Fire(on ? EventEnum.PrioritizeFramedAvatars_On : EventEnum.PrioritizeFramedAvatars_Off);
        });
    }

    /// <summary>Gives the sound rows' titles the width of the widest as preferred width and the text rows' titles theirs as minimum, a frame after their layout is released.</summary>
    public async Task AdjustLayout()
    {
        var audio = AudioTitleLayouts;
        var text = TextTitleLayouts;
        foreach (var layout in audio.Concat(text))
        {
            layout.Enabled = false;
        }
        await FrameTask.NextFrame();
        var w = Widest(AudioTitles);
        foreach (var layout in audio)
        {
            layout.PreferredWidth = w;
            layout.Enabled = true;
        }
        var w2 = Widest(TextTitles);
        foreach (var layout in text)
        {
            layout.MinWidth = w2;
            layout.Enabled = true;
        }
    }

    /// <remarks>Each time the panel is shown: fills the controls from the settings record, follows language changes and lays the titles out.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (Settings is { } settings)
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
        playerSettingsManager.SaveGameSettingsToFile(Settings);
        GameLifetimeScope.OnLanguageChanged -= OnLanguageChanged;
    }

    /// <summary>Fills the panel's own controls between the auto-advance delay and the visual effects; nothing by default.</summary>
    protected virtual void FillOwn(GameSettings settings)
    {
    }

    /// <summary>Sets a toggle's value, then its look without animating.</summary>
    protected void SetToggle(Toggle? toggle, bool on)
    {
        if (toggle is null)
        {
            return;
        }
        toggle.IsOn = on;
        Looks.FirstOrDefault(l => l.Toggle == toggle)?.SetToggleDisplay(on);
    }

    /// <summary>Runs a change on the settings record when there is one.</summary>
    protected static void WithSettings(Action<GameSettings> change)
    {
        if (Settings is { } settings)
        {
            change(settings);
        }
    }

    // Through the value setters, so a value that differs runs its change handling as a player's change would.
    private void Fill(GameSettings settings)
    {
        SetToggle(Window, !settings.FullScreen);
        SetToggle(FullScreen, settings.FullScreen);
        if (Resolution is not null)
        {
            Resolution.Value = (int)settings.ResolutionEnum;
        }
        ResolutionObject?.SetActive(true);
        SetToggle(Chs, settings.LanguageEnum == LanguageEnum.Chs);
        SetToggle(En, settings.LanguageEnum == LanguageEnum.En);
        SetSlider(MainVolume, settings.MainVolume);
        SetSlider(MusicVolume, settings.MusicVolume);
        SetSlider(SfxVolume, settings.SfxVolume);
        SetToggle(SpeakHonk, settings.SpeakHonkOn);
        var skip = settings.PlayerSkipType;
        SetToggle(SkipUnseenText, skip.HasFlag(PlayerSkipType.UnseenText));
        SetToggle(SkipAfterChoices, skip.HasFlag(PlayerSkipType.AfterChoices));
        SetToggle(SkipTransitions, skip.HasFlag(PlayerSkipType.Transitions));
        SetSlider(AutoElapse, settings.AutoElapseSeconds);
        RefreshAutoElapseText(settings.AutoElapseSeconds);
        FillOwn(settings);
        SetToggle(DisplayVFX, settings.DisplayVFX);
        SetToggle(PrioritizeFramedAvatars, settings.PrioritizeFramedAvatars);
    }

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
    }

    private static float Widest(IReadOnlyList<Text> titles)
    {
        var width = 0f;
        foreach (var title in titles)
        {
            width = MathF.Max(width, title.RectTransform.Rect.Width);
        }
        return width;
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
        if (AutoElapseLabel is { } label)
        {
            label.Value = string.Format(CultureInfo.InvariantCulture, AutoElapseFormatId.ToLanguage(), seconds.ToString("F1", CultureInfo.InvariantCulture));
        }
    }

    private static void SwitchLanguage(bool on, LanguageEnum language)
    {
        if (!on || Settings is not { } settings || settings.LanguageEnum == language)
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
        EventManager.Fire(EventEnum.Player_Skip_Type_Changed);
    });

    private void OnLanguageChanged() => AdjustLayout().Forget();
}
