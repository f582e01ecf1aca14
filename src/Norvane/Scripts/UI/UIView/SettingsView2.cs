using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Config;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.Utilities;
using AnimationComponent = Norvane.Engine.Animation.Animation;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The settings overlay: a column of menu buttons for the settings, save/load, help and about panels and the return to the title.</summary>
public sealed class SettingsView2 : UIViewPresenter, IUINavigate
{
    /// <summary>Seconds that UI input stays blocked while the overlay opens.</summary>
    public const float InAnimSeconds = 0.3f;

    /// <summary>Seconds that UI input stays blocked while the overlay closes.</summary>
    public const float OutAnimSeconds = 0.5f;

    private const int ReturnToTitleQuestionId = 35;
    private const int SettingsTab = 0;
    private const int ArchiveTab = 1;
    private const int HelpTab = 2;
    private const int AboutTab = 3;
    private const int ReturnToTitleTab = 4;

    private readonly GameplayControlsManager gameplayControlsManager;
    private readonly StageManager stageManager;
    private readonly EventManager eventManager;
    private readonly UIManager uiManager;

    [UIFieldInit("SettingsView_Return")]
    private ButtonEx? settingsView_Return_ButtonEx = null;

    [UIFieldInit("SettingsItem2")]
    private SettingsItem2? settingsItem2 = null;

    [UIFieldInit("SettingsView_Bg")]
    private AnimationComponent? settingsView_Bg_Animation = null;

    [UIFieldInit("HelpItem")]
    private VerticalLayoutGroup? helpItem = null;

    [UIFieldInit("Buttons")]
    private List<SettingsView_MenuButton>? buttons_SettingsView_MenuButton = null;

    [UIFieldInit("AboutItem")]
    private ScrollRect? aboutItem_ScrollView = null;

    [UIFieldInit("Version")]
    private Text? version = null;

    private bool gate;
    private bool returningToTitle;

    /// <summary>Made by the view's scope with the services the overlay drives.</summary>
    public SettingsView2(GameplayControlsManager gameplayControlsManager, StageManager stageManager, EventManager eventManager, UIManager uiManager)
    {
        this.gameplayControlsManager = gameplayControlsManager;
        this.stageManager = stageManager;
        this.eventManager = eventManager;
        this.uiManager = uiManager;
    }

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>The settings panel.</summary>
    public SettingsItem2? SettingsPanel => settingsItem2;

    /// <summary>The menu buttons, the one at position k having id k.</summary>
    public IReadOnlyList<SettingsView_MenuButton> MenuButtons => buttons_SettingsView_MenuButton ?? [];

    /// <summary>The root of the help panel.</summary>
    public VerticalLayoutGroup? HelpPanel => helpItem;

    /// <summary>The about panel.</summary>
    public ScrollRect? AboutPanel => aboutItem_ScrollView;

    /// <summary>The version label.</summary>
    public Text? VersionText => version;

    /// <summary>Whether a menu click is being handled; clicks meanwhile are dropped.</summary>
    public bool Gate => gate;

    /// <summary>Whether a confirmed return to the title is under way; a second confirm meanwhile does nothing.</summary>
    public bool ReturningToTitle => returningToTitle;

    /// <remarks>At the view's first start: the close button closes, every menu button reaches the tab switch, the version label is written.</remarks>
    public override void Start()
    {
        base.Start();
        settingsView_Return_ButtonEx?.OnClick.AddListener(OnClickMask);
        foreach (var button in MenuButtons)
        {
            button.OnClick = OnButtonClick;
        }
        if (version is not null)
        {
            version.Value = "Ver." + EngineHost.Application.Version;
        }
    }

    /// <remarks>Each time the overlay is shown: a stage load hides it, and the open animation plays.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        eventManager.Bind(EventEnum.Stage_Loading, OnStageLoading);
        PlayInAnim().Forget();
    }

    /// <remarks>Each time the overlay is hidden.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        eventManager.Unbind(EventEnum.Stage_Loading, OnStageLoading);
        foreach (var button in MenuButtons)
        {
            button.ClearLine();
        }
    }

    /// <summary>Switches to the menu entry of the id: 0 settings, 1 save/load, 2 help, 3 about, 4 return to the title.</summary>
    public void OnButtonClick(int id) => OnButtonClickAsync(id).Forget();

    /// <summary>The animated close, also reached by the close button and the cancel input.</summary>
    public override void OnClickMask() => CloseAnimated().Forget();

    /// <summary>Plays the background animation forward with UI input blocked for its time.</summary>
    public async Task PlayInAnim()
    {
        UIMgr.BlockUI();
        try
        {
            settingsView_Bg_Animation.PlayDefaultClip(forward: true);
            await FrameTask.Delay(InAnimSeconds);
        }
        finally
        {
            UIMgr.UnblockUI();
        }
    }

    /// <summary>Plays the background animation backward from its end.</summary>
    public void PlayOutAnim() => settingsView_Bg_Animation.PlayDefaultClip(forward: false);

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (presenter == this)
        {
            gameplayControlsManager.RegisterNavigateUI(this);
        }
    }

    /// <inheritdoc/>
    public void OnUICancel() => OnClickMask();

    /// <inheritdoc/>
    public void OnUINavigate(Vector2 vector2)
    {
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
    public void OnUIScroll(Vector2 vector2)
    {
    }

    private async Task OnButtonClickAsync(int id)
    {
        if (gate)
        {
            return;
        }
        gate = true;
        // Cleared however the click ends, so a failing tab never leaves the menu dead.
        try
        {
            if (id == ReturnToTitleTab)
            {
                // No tab: the mark stays on the tab shown, whatever the answer.
                if (id < MenuButtons.Count)
                {
                    MenuButtons[id].ToggleOff();
                }
                if (stageManager.CurrentStage is not null)
                {
                    await TipsView.Invoke(ReturnToTitleQuestionId.ToLanguage(), () => ReturnToTitle().Forget());
                }
                else
                {
                    HideAsync().Forget();
                }
                return;
            }
            foreach (var button in MenuButtons)
            {
                button.ToggleOff();
            }
            if (id >= 0 && id < MenuButtons.Count)
            {
                MenuButtons[id].ToggleOn();
            }
            switch (id)
            {
                case SettingsTab:
                    ShowPanels(settings: true, help: false, about: false);
                    break;
                case ArchiveTab:
                    await OpenAlbum();
                    OnClickMask();
                    break;
                case HelpTab:
                    ShowPanels(settings: false, help: true, about: false);
                    break;
                case AboutTab:
                    ShowPanels(settings: false, help: false, about: true);
                    break;
            }
        }
        finally
        {
            gate = false;
        }
    }

    // Guarded until it is done, so a second confirm cannot leave the story twice.
    private async Task ReturnToTitle()
    {
        if (returningToTitle)
        {
            return;
        }
        returningToTitle = true;
        try
        {
            await stageManager.FinishPerformingBehindTransition();
            HideAsync().Forget();
        }
        finally
        {
            returningToTitle = false;
        }
    }

    // From the story the screen saves or loads; from the title it only loads.
    private async Task OpenAlbum()
    {
        var album = await uiManager.ShowUIAsync<AlbumView>(UIViewInfoReference.AlbumView.ToUIViewInfo());
        album?.SetAlbumMode(AlbumMode.Archive, stageManager.CurrentStage is not null ? ArchiveMode.SaveOrLoad : ArchiveMode.Load).Forget();
    }

    private void ShowPanels(bool settings, bool help, bool about)
    {
        settingsItem2?.SceneObject?.SetActive(settings);
        helpItem?.GameObject.SetActive(help);
        aboutItem_ScrollView?.GameObject.SetActive(about);
    }

    private async Task CloseAnimated()
    {
        UIMgr.BlockUI();
        try
        {
            PlayOutAnim();
            await FrameTask.Delay(OutAnimSeconds);
            base.OnClickMask();
        }
        finally
        {
            UIMgr.UnblockUI();
        }
    }

    private void OnStageLoading(List<object> args) => HideAsync().Forget();
}
