using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Config;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The title menu: new game, continue from the last exit, save/load, gallery, settings and quit, over the title intro with its music.</summary>
public sealed class MainView2 : UIViewPresenter, IUINavigate
{
    /// <summary>Seconds over which the title music fades in.</summary>
    public const float MusicFadeInSeconds = 3f;

    /// <summary>The tint of the continue entry when there is nothing to continue.</summary>
    public static readonly Color ContinueDisabledColor = new(0.78431374f, 0.78431374f, 0.78431374f, 0.5f);

    private const int QuitQuestionId = 36;
    private const int TitleMusicId = AudioInfoReference.bgm.CrossingTheCrater_Prelude;

    private readonly AudioManager audioManager;
    private readonly UIManager uiManager;
    private readonly GameplayControlsManager gameplayControlsManager;

    [UIFieldInit("ExitButton")]
    private ButtonEx? exitButton_ButtonEx = null;

    [UIFieldInit("StartButton")]
    private ButtonEx? startButton_ButtonEx = null;

    [UIFieldInit("ContinueButton")]
    private ButtonEx? continueButton_ButtonEx = null;

    [UIFieldInit("ArchiveButton")]
    private ButtonEx? archiveButton_ButtonEx = null;

    [UIFieldInit("GalleryButton")]
    private ButtonEx? galleryButton_ButtonEx = null;

    [UIFieldInit("SettingsButton")]
    private ButtonEx? settingsButton_ButtonEx = null;

    [UIFieldInit("MainView_Bg")]
    private TweenAnimation? mainView_Bg_TweenAnimation = null;

    [UIFieldInit("SelectableButtons")]
    private List<ButtonEx>? selectableButtons_ButtonEx = null;

    [UIFieldInit("Continue")]
    private Image? continueEntryImage = null;

    private readonly TitleMenuLoader loader;
    private Tween? musicFade;

    /// <summary>Made by the view's scope with the services the menu drives.</summary>
    public MainView2(AudioManager audioManager, StageManager stageManager, UIManager uiManager, GameplayControlsManager gameplayControlsManager)
    {
        this.audioManager = audioManager;
        loader = new TitleMenuLoader(stageManager);
        this.uiManager = uiManager;
        this.gameplayControlsManager = gameplayControlsManager;
    }

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>Whether a story load started from this menu is under way; start and continue are ignored meanwhile.</summary>
    public bool LoadingArchive => loader.Loading;

    /// <summary>The menu entries in navigation order, top to bottom.</summary>
    public IReadOnlyList<ButtonEx> SelectableButtons => selectableButtons_ButtonEx ?? [];

    /// <summary>The new-game entry.</summary>
    public ButtonEx? StartButton => startButton_ButtonEx;

    /// <summary>The continue entry.</summary>
    public ButtonEx? ContinueButton => continueButton_ButtonEx;

    /// <summary>The save/load entry.</summary>
    public ButtonEx? ArchiveButton => archiveButton_ButtonEx;

    /// <summary>The gallery entry.</summary>
    public ButtonEx? GalleryButton => galleryButton_ButtonEx;

    /// <summary>The settings entry.</summary>
    public ButtonEx? SettingsButton => settingsButton_ButtonEx;

    /// <summary>The quit entry.</summary>
    public ButtonEx? ExitButton => exitButton_ButtonEx;

    /// <summary>The continue entry's graphic, tinted by whether continuing is possible.</summary>
    public Image? ContinueImage => continueEntryImage;

    /// <summary>The title background's intro animation.</summary>
    public TweenAnimation? BackgroundAnimation => mainView_Bg_TweenAnimation;

    /// <summary>The running fade-in of the title music, or none.</summary>
    public Tween? MusicFade => musicFade;

    /// <remarks>At the view's first start: wires the six entries, then starts the title intro.</remarks>
    public override void Start()
    {
        base.Start();
        startButton_ButtonEx?.OnClick.AddListener(() => StartNewGame().Forget());
        continueButton_ButtonEx?.OnClick.AddListener(() => LoadLastExitArchive().Forget());
        archiveButton_ButtonEx?.OnClick.AddListener(() => OpenAlbum().Forget());
        galleryButton_ButtonEx?.OnClick.AddListener(() => OpenGallery().Forget());
        settingsButton_ButtonEx?.OnClick.AddListener(() => OpenSettings().Forget());
        exitButton_ButtonEx?.OnClick.AddListener(QuitGame);
        Play().Forget();
    }

    /// <remarks>Each time the page is shown: refreshes the continue entry.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshContinue();
    }

    /// <summary>The title intro: the background animation from its start and the title music faded in from silence.</summary>
    public async Task Play()
    {
        mainView_Bg_TweenAnimation?.Restart();
        var source = await audioManager.PlayBgmAsync(TitleMusicId.ToAudioInfo(), true);
        if (source is null)
        {
            return;
        }
        musicFade?.Kill();
        musicFade = source.TweenFade(0f, MusicFadeInSeconds).From();
    }

    /// <summary>Starts the story from the default stage; ignored while a load from this menu runs.</summary>
    public Task StartNewGame() => loader.StartNewGame();

    /// <summary>Continues from the last-exit archive when it has the current version and a known stage; ignored while a load from this menu runs.</summary>
    public Task LoadLastExitArchive() => loader.LoadLastExitArchive();

    /// <summary>Asks before quitting; a yes quits the application, which runs the quit steps.</summary>
    public void QuitGame() => TipsView.Invoke(QuitQuestionId.ToLanguage(), EngineHost.Application.Quit).Forget();

    /// <summary>Whether the continue entry can be used: a last-exit archive of the current archive version exists.</summary>
    public static bool CanContinue() => TitleMenuLoader.ContinuableArchive() is not null;

    /// <summary>Sets explicit navigation on every entry: up and down to the next usable entry round the list, right to the quit entry.</summary>
    public void RefreshNavigation()
    {
        var buttons = SelectableButtons;
        var n = buttons.Count;
        for (var i = 0; i < n; i++)
        {
            var down = UIUtility.FirstUsable(buttons, i, 1, Usable);
            var up = UIUtility.FirstUsable(buttons, i, -1, Usable);
            buttons[i].Navigation = new Navigation(Navigation.NavigationMode.Explicit, SelectOnUp: up, SelectOnDown: down, SelectOnRight: exitButton_ButtonEx);
        }
    }

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (presenter == this)
        {
            RefreshNavigation();
            gameplayControlsManager.RegisterNavigateUI(this);
        }
    }

    /// <inheritdoc/>
    public void OnUINavigate(Vector2 vector2)
    {
        var buttons = SelectableButtons;
        if (loader.Loading || buttons.Count == 0 || EventSystem.Current is not { } events || events.CurrentSelectedGameObject is not null)
        {
            return;
        }
        (vector2.Y > 0f ? buttons[^1] : buttons[0]).Select();
    }

    /// <inheritdoc/>
    public void OnUINavigateHold(Vector2 vector2)
    {
    }

    /// <inheritdoc/>
    public void OnUINavigateRelease()
    {
    }

    /// <inheritdoc/>
    public void OnUISubmit()
    {
    }

    /// <inheritdoc/>
    public void OnUICancel()
    {
    }

    /// <inheritdoc/>
    public void OnUIScroll(Vector2 vector2)
    {
    }

    private static bool Usable(ButtonEx button) => button.GameObject.ActiveInHierarchy && button.Interactable;

    private void RefreshContinue()
    {
        var possible = CanContinue();
        if (continueButton_ButtonEx is not null)
        {
            continueButton_ButtonEx.Interactable = possible;
        }
        if (continueEntryImage is not null)
        {
            continueEntryImage.Color = possible ? Color.White : ContinueDisabledColor;
        }
        // The label dims with its button, or a button that cannot be pressed still reads as one that can.
        if (continueButton_ButtonEx?.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Color = label.Color with { A = possible ? 1f : ContinueDisabledColor.A };
        }
    }

    private Task OpenAlbum() => OpenAlbum(AlbumMode.Archive);

    private Task OpenGallery() => OpenAlbum(AlbumMode.Gallery);

    private async Task OpenAlbum(AlbumMode mode)
    {
        var album = await uiManager.ShowUIAsync<AlbumView>(UIViewInfoReference.AlbumView.ToUIViewInfo());
        album?.SetAlbumMode(mode, ArchiveMode.Load).Forget();
    }

    private async Task OpenSettings()
    {
        var settings = await uiManager.ShowUIAsync<SettingsView2>(UIViewInfoReference.SettingsView2.ToUIViewInfo());
        settings?.OnButtonClick(0);
    }
}
