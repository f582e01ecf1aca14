using System.Numerics;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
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

/// <summary>The older pause menu: entries for the pause settings panel, the archive grid, the collection and the return to the title.</summary>
public sealed class PauseView : UIViewPresenter, IUINavigate
{
    /// <summary>Entry of the settings panel.</summary>
    public const int SettingsEntry = 0;

    /// <summary>Entry of the archive grid.</summary>
    public const int ArchiveEntry = 1;

    /// <summary>Entry of the character collection, on the settings hub.</summary>
    public const int CollectionEntry = 2;

    /// <summary>Seconds the close animation plays before the menu hides.</summary>
    public const float OutAnimSeconds = 0.3f;

    private const int ReturnToTitleQuestionId = 35;

    private readonly StageManager stageManager;
    private readonly GameplayControlsManager gameplayControlsManager;
    private readonly EventManager eventManager;
    private readonly UIManager uiManager;

    [UIFieldInit("PauseSettingsItem")]
    private Image? pauseSettingsItem_Image = null;

    [UIFieldInit("PauseSettingsItem")]
    private PauseView_SettingsItem? pauseSettingsItem_PauseView_SettingsItem = null;

    [UIFieldInit("MenuButtons")]
    private List<Image>? menuButtons_Image = null;

    [UIFieldInit("MenuButtons")]
    private List<PauseView_MenuItem>? menuButtons_PauseView_MenuItem = null;

    [UIFieldInit("ArchiveItem")]
    private ArchiveItem? archiveItem = null;

    [UIFieldInit("Root")]
    private SimpleRaycast? root_SimpleRaycast = null;

    [UIFieldInit("Root")]
    private AnimationComponent? root_Animation = null;

    /// <summary>Made by the view's scope with the services the menu drives.</summary>
    public PauseView(StageManager stageManager, GameplayControlsManager gameplayControlsManager, EventManager eventManager, UIManager uiManager)
    {
        this.uiManager = uiManager;
        this.stageManager = stageManager;
        this.gameplayControlsManager = gameplayControlsManager;
        this.eventManager = eventManager;
    }

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>The entries, the one at position k having id k.</summary>
    public IReadOnlyList<PauseView_MenuItem> Entries => menuButtons_PauseView_MenuItem ?? [];

    /// <summary>The entries' backgrounds.</summary>
    public IReadOnlyList<Image> EntryImages => menuButtons_Image ?? [];

    /// <summary>The pause settings panel.</summary>
    public PauseView_SettingsItem? SettingsPanel => pauseSettingsItem_PauseView_SettingsItem;

    /// <summary>The settings panel's background.</summary>
    public Image? SettingsPanelImage => pauseSettingsItem_Image;

    /// <summary>The archive grid.</summary>
    public ArchiveItem? ArchiveGrid => archiveItem;

    /// <summary>The window's click area.</summary>
    public SimpleRaycast? RootArea => root_SimpleRaycast;

    /// <summary>The animation that opens and closes the window.</summary>
    public AnimationComponent? RootAnimation => root_Animation;

    /// <remarks>At the view's first start: every entry reaches the entry switch.</remarks>
    public override void Start()
    {
        base.Start();
        foreach (var entry in Entries)
        {
            entry.OnClick = OnMenuButtonClick;
        }
    }

    /// <summary>Plays the open animation forward from its start.</summary>
    public void PlayInAnim() => root_Animation.PlayDefaultClip(forward: true);

    /// <summary>Plays the open animation backward from its end.</summary>
    public void PlayOutAnim() => root_Animation.PlayDefaultClip(forward: false);

    /// <summary>Switches to the entry of the id: 0 settings, 1 save/load, 2 the collection on the settings hub, 3 marked only, 4 return to the title.</summary>
    public void OnMenuButtonClick(int id)
    {
        if (id == PauseView_MenuItem.ReturnToTitleId)
        {
            TipsView.Invoke(ReturnToTitleQuestionId.ToLanguage(), () => ReturnToTitle().Forget()).Forget();
            return;
        }
        foreach (var entry in Entries)
        {
            entry.ToggleOff();
        }
        if (id >= 0 && id < Entries.Count)
        {
            Entries[id].ToggleOn();
        }
        switch (id)
        {
            case SettingsEntry:
                archiveItem?.SceneObject?.SetActive(false);
                pauseSettingsItem_PauseView_SettingsItem?.SceneObject?.SetActive(true);
                Select(id);
                break;
            case ArchiveEntry:
                pauseSettingsItem_PauseView_SettingsItem?.SceneObject?.SetActive(false);
                archiveItem?.SceneObject?.SetActive(true);
                archiveItem?.SetMode(UIItem.ArchiveItem.ArchiveItemMode.SaveOrLoad);
                Select(id);
                break;
            case CollectionEntry:
                OpenCollection().Forget();
                break;
        }
    }

    /// <summary>The animated close: input blocked while the open animation plays backward, then the window hides.</summary>
    public override void OnClickMask() => CloseAnimated().Forget();

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (presenter == this)
        {
            gameplayControlsManager.RegisterNavigateUI(this);
        }
    }

    /// <summary>With nothing selected: up selects the last entry, down the first.</summary>
    public void OnUINavigate(Vector2 vector2)
    {
        if (Entries.Count == 0 || vector2.Y == 0f || EventSystem.Current is not { CurrentSelectedGameObject: null } events)
        {
            return;
        }
        events.SetSelectedGameObject((vector2.Y > 0f ? Entries[^1] : Entries[0]).Button?.GameObject);
    }

    /// <summary>On the settings panel: nothing on one of its sliders and closing its open resolution list; everywhere else the animated close.</summary>
    public void OnUICancel()
    {
        if (pauseSettingsItem_PauseView_SettingsItem is { SceneObject.ActiveInHierarchy: true } panel)
        {
            var selected = EventSystem.Current?.CurrentSelectedGameObject;
            if (selected is not null && panel.Sliders.Any(s => s.GameObject == selected))
            {
                return;
            }
            if (panel.IsResolutionExpanded)
            {
                panel.Resolution?.Hide();
                return;
            }
        }
        OnClickMask();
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

    /// <remarks>Each time the menu is shown: auto mode stops, and a stage load hides the menu.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (stageManager.CurrentStage is { } stage)
        {
            stage.AutoState = false;
        }
        eventManager.Bind(EventEnum.Stage_Loading, OnStageLoading);
    }

    /// <remarks>Each time the menu is hidden.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        eventManager.Unbind(EventEnum.Stage_Loading, OnStageLoading);
    }

    private async Task OpenCollection()
    {
        var hub = await uiManager.ShowUIAsync<SettingsView>(UIViewInfoReference.SettingsView.ToUIViewInfo());
        if (hub is not null)
        {
            hub.SetMainViewButton(false);
            hub.OnButtonClick(SettingsView.CollectionTab);
        }
        HideAsync().Forget();
    }

    private async Task ReturnToTitle()
    {
        await stageManager.FinishPerformingBehindTransition();
        HideAsync().Forget();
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

    private void Select(int id) => EventSystem.Current?.SetSelectedGameObject(Entries[id].Button?.GameObject);

    private void OnStageLoading(List<object> args) => HideAsync().Forget();
}
