using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Config;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The older title menu: a button set laid out for each language, of which the current language's shows, over a background that fades the buttons in.</summary>
public sealed class MainView : UIViewPresenter, IUINavigate
{
    /// <summary>Seconds over which the buttons' backgrounds fade in once the background tween ends.</summary>
    public const float ButtonFadeSeconds = 0.1f;

    private const int QuitQuestionId = 36;

    private readonly TitleMenuLoader loader;
    private readonly UIManager uiManager;
    private readonly GameplayControlsManager gameplayControlsManager;

    [UIFieldInit("BG")]
    private Image? bg_Image = null;

    [UIFieldInit("BG")]
    private TweenAnimation? bg_TweenAnimation = null;

    [UIFieldInit("BG")]
    private CanvasGroup? bg_CanvasGroup = null;

    [UIFieldInit("ChildrenNode")]
    private GameObject? childrenNode = null;

    [UIFieldInit("StartButton_Chs")]
    private MenuButton? startButton_Chs = null;

    [UIFieldInit("ContinueButton_Chs")]
    private MenuButton? continueButton_Chs = null;

    [UIFieldInit("ArchiveButton_Chs")]
    private MenuButton? archiveButton_Chs = null;

    [UIFieldInit("SettingsButton_Chs")]
    private MenuButton? settingsButton_Chs = null;

    [UIFieldInit("GalleryButton_Chs")]
    private MenuButton? galleryButton_Chs = null;

    [UIFieldInit("AboutButton_Chs")]
    private MenuButton? aboutButton_Chs = null;

    [UIFieldInit("MenuButtonsBG_Chs")]
    private List<Image>? menuButtonsBG_Chs_Image = null;

    [UIFieldInit("MenuButtonsBG_Chs")]
    private List<ButtonEx>? menuButtonsBG_Chs_ButtonEx = null;

    [UIFieldInit("QuitButton_Chs")]
    private MenuButton? quitButton_Chs = null;

    [UIFieldInit("SelectableButtons_Chs")]
    private List<MenuButton>? selectableButtons_Chs = null;

    [UIFieldInit("MenuButtonsLayout_Chs")]
    private VerticalLayoutGroup? menuButtonsLayout_Chs = null;

    [UIFieldInit("MenuButtonsLayout_En")]
    private VerticalLayoutGroup? menuButtonsLayout_En = null;

    [UIFieldInit("StartButton_En")]
    private MenuButton? startButton_En = null;

    [UIFieldInit("ContinueButton_En")]
    private MenuButton? continueButton_En = null;

    [UIFieldInit("ArchiveButton_En")]
    private MenuButton? archiveButton_En = null;

    [UIFieldInit("SettingsButton_En")]
    private MenuButton? settingsButton_En = null;

    [UIFieldInit("GalleryButton_En")]
    private MenuButton? galleryButton_En = null;

    [UIFieldInit("AboutButton_En")]
    private MenuButton? aboutButton_En = null;

    [UIFieldInit("QuitButton_En")]
    private MenuButton? quitButton_En = null;

    [UIFieldInit("SelectableButtons_En")]
    private List<MenuButton>? selectableButtons_En = null;

    [UIFieldInit("MenuButtonsBG_En")]
    private List<Image>? menuButtonsBG_En_Image = null;

    [UIFieldInit("MenuButtonsBG_En")]
    private List<ButtonEx>? menuButtonsBG_En_ButtonEx = null;

    [UIFieldInit("ExternalLinkButton")]
    private Image? externalLinkButton_Image = null;

    [UIFieldInit("ExternalLinkButton")]
    private Button? externalLinkButton_Button = null;

    [UIFieldInit("ExternalLinkButton")]
    private UrlButton? externalLinkButton_UrlButton = null;

    /// <summary>Made by the view's scope with the services the menu drives.</summary>
    public MainView(StageManager stageManager, UIManager uiManager, GameplayControlsManager gameplayControlsManager)
    {
        loader = new TitleMenuLoader(stageManager);
        this.uiManager = uiManager;
        this.gameplayControlsManager = gameplayControlsManager;
    }

    /// <summary>The language whose button set shows.</summary>
    public static LanguageEnum CurrentLanguage => GameLifetimeScope.Instance?.GameSettings?.LanguageEnum ?? LanguageEnum.Chs;

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>Whether a story load started from this menu is under way; start, continue and the navigation entry are ignored meanwhile.</summary>
    public bool LoadingArchive => loader.Loading;

    /// <summary>The current language's buttons in navigation order.</summary>
    public IReadOnlyList<MenuButton> SelectableButtons_Language => CurrentLanguage switch
    {
        LanguageEnum.Chs => selectableButtons_Chs ?? [],
        LanguageEnum.En => selectableButtons_En ?? [],
        var other => throw new ArgumentOutOfRangeException(nameof(CurrentLanguage), other, "The title menu has button sets for Chs and En only."),
    };

    /// <summary>The Chinese button set, in navigation order.</summary>
    public IReadOnlyList<MenuButton> ChsButtons => selectableButtons_Chs ?? [];

    /// <summary>The English button set, in navigation order.</summary>
    public IReadOnlyList<MenuButton> EnButtons => selectableButtons_En ?? [];

    /// <summary>The Chinese set's layout, whose object is the set.</summary>
    public VerticalLayoutGroup? ChsLayout => menuButtonsLayout_Chs;

    /// <summary>The English set's layout, whose object is the set.</summary>
    public VerticalLayoutGroup? EnLayout => menuButtonsLayout_En;

    /// <summary>The continue buttons of both sets.</summary>
    public IEnumerable<MenuButton> ContinueButtons => new[] { continueButton_Chs, continueButton_En }.OfType<MenuButton>();

    /// <summary>The about buttons of both sets, which nothing is wired to.</summary>
    public IEnumerable<MenuButton> AboutButtons => new[] { aboutButton_Chs, aboutButton_En }.OfType<MenuButton>();

    /// <summary>The background images of the Chinese set's buttons.</summary>
    public IReadOnlyList<Image> ChsBackgrounds => menuButtonsBG_Chs_Image ?? [];

    /// <summary>The background images of the English set's buttons.</summary>
    public IReadOnlyList<Image> EnBackgrounds => menuButtonsBG_En_Image ?? [];

    /// <summary>The background's tween animation, restarted on every play.</summary>
    public TweenAnimation? BackgroundAnimation => bg_TweenAnimation;

    /// <summary>The background.</summary>
    public Image? Background => bg_Image;

    /// <summary>The background's fading group.</summary>
    public CanvasGroup? BackgroundGroup => bg_CanvasGroup;

    /// <summary>The node that holds everything over the background.</summary>
    public GameObject? Children => childrenNode;

    /// <summary>The outside-link button.</summary>
    public Button? ExternalLinkButton => externalLinkButton_Button;

    /// <summary>The outside-link button's picture.</summary>
    public Image? ExternalLinkImage => externalLinkButton_Image;

    /// <summary>The outside-link button's address opener.</summary>
    public UrlButton? ExternalLink => externalLinkButton_UrlButton;

    /// <summary>The buttons of both sets, through their button components.</summary>
    public IEnumerable<ButtonEx> AllButtons => (menuButtonsBG_Chs_ButtonEx ?? []).Concat(menuButtonsBG_En_ButtonEx ?? []);

    /// <remarks>At the view's first start: wires both sets alike, fades the buttons in when the background tween ends, then plays.</remarks>
    public override void Start()
    {
        base.Start();
        foreach (var (start, next, archive, settings, gallery, quit) in new[]
        {
            (startButton_Chs, continueButton_Chs, archiveButton_Chs, settingsButton_Chs, galleryButton_Chs, quitButton_Chs),
            (startButton_En, continueButton_En, archiveButton_En, settingsButton_En, galleryButton_En, quitButton_En),
        })
        {
            Wire(start, () => StartNewGame().Forget());
            Wire(next, () => LoadLastExitArchive().Forget());
            Wire(archive, () => OpenSettingsHub(SettingsView.ArchiveTab).Forget());
            Wire(settings, () => OpenSettingsHub(SettingsView.SettingsTab).Forget());
            Wire(gallery, () => OpenSettingsHub(SettingsView.CollectionTab).Forget());
            Wire(quit, QuitGame);
        }
        if (bg_TweenAnimation is not null)
        {
            bg_TweenAnimation.OnComplete += FadeButtonsIn;
        }
        Play();
    }

    /// <remarks>Each time the page is shown: the continue buttons show exactly when there is a last exit to continue, and the current language's set shows.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        var continuable = TitleMenuLoader.ContinuableArchive() is not null;
        foreach (var button in ContinueButtons)
        {
            button.SceneObject?.SetActive(continuable);
        }
        menuButtonsLayout_Chs?.GameObject.SetActive(CurrentLanguage == LanguageEnum.Chs);
        menuButtonsLayout_En?.GameObject.SetActive(CurrentLanguage == LanguageEnum.En);
    }

    /// <summary>Hides the current language's button backgrounds and restarts the background tween; the menu plays no music.</summary>
    public void Play()
    {
        foreach (var image in Backgrounds())
        {
            image.Color = Color.TransparentWhite;
        }
        bg_TweenAnimation?.Restart();
    }

    /// <summary>Starts the story from the default stage; ignored while a load from this menu runs.</summary>
    public Task StartNewGame() => loader.StartNewGame();

    /// <summary>Continues from the last-exit archive when it has the current version and a known stage; ignored while a load from this menu runs.</summary>
    public Task LoadLastExitArchive() => loader.LoadLastExitArchive();

    /// <summary>Shows the older settings hub, with its return-to-title button, on the tab given.</summary>
    public async Task OpenSettingsHub(int tab)
    {
        var hub = await uiManager.ShowUIAsync<SettingsView>(UIViewInfoReference.SettingsView.ToUIViewInfo());
        if (hub is null)
        {
            return;
        }
        hub.SetMainViewButton(true);
        hub.OnButtonClick(tab);
    }

    /// <summary>Asks before quitting; a yes quits the application.</summary>
    public void QuitGame() => TipsView.Invoke(QuitQuestionId.ToLanguage(), EngineHost.Application.Quit).Forget();

    /// <summary>Sets explicit navigation on the current language's buttons: up and down to the next shown, interactable button round the list, right to the outside link.</summary>
    public void RefreshNavigation()
    {
        var buttons = SelectableButtons_Language;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Button is not { } button)
            {
                continue;
            }
            button.Navigation = new Navigation(Navigation.NavigationMode.Explicit,
                SelectOnUp: FirstUsable(buttons, i, -1), SelectOnDown: FirstUsable(buttons, i, 1), SelectOnRight: externalLinkButton_Button);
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

    /// <summary>With nothing selected and no load under way: up selects the last button of the set, anything else the first.</summary>
    public void OnUINavigate(Vector2 vector2)
    {
        var buttons = SelectableButtons_Language;
        if (loader.Loading || buttons.Count == 0 || EventSystem.Current is not { CurrentSelectedGameObject: null } events)
        {
            return;
        }
        events.SetSelectedGameObject((vector2.Y > 0f ? buttons[^1] : buttons[0]).Button?.GameObject);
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

    // A button whose search finds no other gets itself.
    private static Selectable? FirstUsable(IReadOnlyList<MenuButton> buttons, int i, int step) =>
        UIUtility.FirstUsable(buttons, i, step, b => b.SceneObject is { ActiveSelf: true } && b.Button is { Interactable: true })?.Button;

    private static void Wire(MenuButton? button, Action action)
    {
        if (button is not null)
        {
            button.OnClick += action;
        }
    }

    private IReadOnlyList<Image> Backgrounds() => CurrentLanguage switch
    {
        LanguageEnum.Chs => ChsBackgrounds,
        LanguageEnum.En => EnBackgrounds,
        _ => [],
    };

    private void FadeButtonsIn()
    {
        foreach (var image in Backgrounds())
        {
            Tween.ToAlpha(() => image.Color, c => image.Color = c, 1f, ButtonFadeSeconds);
        }
    }
}
