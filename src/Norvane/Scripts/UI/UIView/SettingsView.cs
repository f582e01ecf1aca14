using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Config;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The older settings hub: tabs for the full settings panel, the archive grid in load mode and the character collection, and the return to the title.</summary>
public sealed class SettingsView : UIViewPresenter, IUINavigate
{
    /// <summary>Tab of the settings panel.</summary>
    public const int SettingsTab = 0;

    /// <summary>Tab of the archive grid.</summary>
    public const int ArchiveTab = 1;

    /// <summary>Tab of the character collection.</summary>
    public const int CollectionTab = 2;

    /// <summary>The return-to-title button's id.</summary>
    public const int ReturnToTitleTab = 4;

    private const int ReturnToTitleQuestionId = 35;

    private readonly GameplayControlsManager gameplayControlsManager;
    private readonly StageManager stageManager;
    private readonly EventManager eventManager;

    [UIFieldInit("BackButton")]
    private Button? backButton_Button = null;

    [UIFieldInit("BackButton")]
    private Image? backButton_Image = null;

    [UIFieldInit("BackButton")]
    private LayoutElement? backButton_LayoutElement = null;

    [UIFieldInit("Buttons")]
    private List<SettingsViewButton>? buttons_SettingsViewButton = null;

    [UIFieldInit("SettingsItem")]
    private SettingsItem? settingsItem = null;

    [UIFieldInit("ArchiveItem")]
    private ArchiveItem? archiveItem = null;

    [UIFieldInit("CollectionItem")]
    private CollectionItem? collectionItem = null;

    [UIFieldInit("Version")]
    private Text? version = null;

    [UIFieldInit("MainViewButton")]
    private SettingsViewButton? mainViewButton_SettingsViewButton = null;

    /// <summary>Made by the view's scope with the services the hub drives.</summary>
    public SettingsView(GameplayControlsManager gameplayControlsManager, StageManager stageManager, EventManager eventManager)
    {
        this.gameplayControlsManager = gameplayControlsManager;
        this.stageManager = stageManager;
        this.eventManager = eventManager;
    }

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>The tab buttons, the one at position k having id k; the return-to-title button may follow them.</summary>
    public IReadOnlyList<SettingsViewButton> TabButtons => buttons_SettingsViewButton ?? [];

    /// <summary>The return-to-title button.</summary>
    public SettingsViewButton? MainViewButton => mainViewButton_SettingsViewButton;

    /// <summary>The close button.</summary>
    public Button? BackButton => backButton_Button;

    /// <summary>The close button's picture.</summary>
    public Image? BackImage => backButton_Image;

    /// <summary>The close button's layout element.</summary>
    public LayoutElement? BackLayout => backButton_LayoutElement;

    /// <summary>The settings panel.</summary>
    public SettingsItem? SettingsPanel => settingsItem;

    /// <summary>The archive grid.</summary>
    public ArchiveItem? ArchiveGrid => archiveItem;

    /// <summary>The character cards.</summary>
    public CollectionItem? Collection => collectionItem;

    /// <summary>The version label.</summary>
    public Text? VersionText => version;

    /// <remarks>At the view's first start: the back button closes, every tab button reaches the tab switch, the version label is written.</remarks>
    public override void Start()
    {
        base.Start();
        backButton_Button?.OnClick.AddListener(() => HideAsync().Forget());
        foreach (var button in TabButtons)
        {
            button.OnClick = OnButtonClick;
        }
        if (version is not null)
        {
            version.Value = "Ver." + EngineHost.Application.Version;
        }
    }

    /// <summary>Shows or hides the return-to-title button.</summary>
    public void SetMainViewButton(bool show) => mainViewButton_SettingsViewButton?.SceneObject?.SetActive(show);

    /// <summary>Shows the tab of the id (0 settings, 1 archives to load, 2 collection) and selects its button; 4 returns to the title.</summary>
    public void OnButtonClick(int id)
    {
        if (id == ReturnToTitleTab)
        {
            if (stageManager.CurrentStage is not null)
            {
                TipsView.Invoke(ReturnToTitleQuestionId.ToLanguage(), () => ReturnToTitle().Forget()).Forget();
            }
            else
            {
                HideAsync().Forget();
            }
            return;
        }
        foreach (var button in TabButtons)
        {
            button.ToggleOff();
        }
        if (id >= 0 && id < TabButtons.Count)
        {
            TabButtons[id].ToggleOn();
        }
        if (id is < SettingsTab or > CollectionTab)
        {
            return;
        }
        // Hidden first: the settings panel writes the file as it is hidden, and a shown grid opens on its first page.
        SetShown(settingsItem, id == SettingsTab);
        SetShown(archiveItem, id == ArchiveTab);
        SetShown(collectionItem, id == CollectionTab);
        if (id == ArchiveTab)
        {
            archiveItem?.SetMode(UIItem.ArchiveItem.ArchiveItemMode.Load);
        }
        Select(id);
    }

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (presenter == this)
        {
            gameplayControlsManager.RegisterNavigateUI(this);
            OnUINavigate(Vector2.Zero);
        }
    }

    /// <summary>With nothing selected, selects the button of the tab that shows.</summary>
    public void OnUINavigate(Vector2 vector2)
    {
        if (EventSystem.Current is not { CurrentSelectedGameObject: null })
        {
            return;
        }
        if (Shows(settingsItem))
        {
            Select(SettingsTab);
        }
        else if (Shows(archiveItem))
        {
            Select(ArchiveTab);
        }
        else if (Shows(collectionItem))
        {
            Select(CollectionTab);
        }
    }

    /// <summary>Closes the open resolution list, or asks to delete the selected archive slot; never closes the hub.</summary>
    public void OnUICancel()
    {
        if (Shows(settingsItem) && settingsItem!.IsResolutionExpanded)
        {
            settingsItem.Resolution?.Hide();
        }
        else if (Shows(archiveItem) && archiveItem!.TryGetSelectedSlot(out var slot))
        {
            slot!.OnClickDelete();
        }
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

    /// <remarks>Each time the hub is shown: a stage load hides it.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        eventManager.Bind(EventEnum.Stage_Loading, OnStageLoading);
    }

    /// <remarks>Each time the hub is hidden.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        eventManager.Unbind(EventEnum.Stage_Loading, OnStageLoading);
    }

    private async Task ReturnToTitle()
    {
        await stageManager.FinishPerformingBehindTransition();
        HideAsync().Forget();
    }

    private void Select(int tab)
    {
        if (tab < TabButtons.Count)
        {
            EventSystem.Current?.SetSelectedGameObject(TabButtons[tab].Button?.GameObject);
        }
    }

    private void OnStageLoading(List<object> args) => HideAsync().Forget();

    private static bool Shows(UIItemPresenter? panel) => panel?.SceneObject is { ActiveInHierarchy: true };

    private static void SetShown(UIItemPresenter? panel, bool shown) => panel?.SceneObject?.SetActive(shown);
}
