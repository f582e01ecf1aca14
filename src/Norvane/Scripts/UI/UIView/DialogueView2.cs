using System.Numerics;
using BrisalNovel;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIView;

/// <summary>
/// The in-game dialogue view: the dialogue box, the choice list and the ending overlay under the heads-up controls
/// (click panel, save, hide, settings, back and log buttons, skip and auto toggles, the skip-stop panel, the gallery buttons).
/// </summary>
/// <remarks>
/// The stage manager shows it while it loads a stage; screenplay actions reach it while it shows, and it follows the
/// story through the event bus while it is enabled. Main thread only.
/// </remarks>
public sealed partial class DialogueView2 : UIViewPresenter, IUINavigate, IDialogueLineView
{
    private const float RootFadeSeconds = 0.5f;

    private readonly StageManager stageManager;
    private readonly EventManager eventManager;
    private readonly GameplayControlsManager gameplayControlsManager;
    private readonly UIManager uiManager;
    private readonly ControlsInputLock inputLock = new();

    /// <summary>The skip toggle; the stage manager's hold-skip input switches it on.</summary>
    [UIFieldInit("SkipToggle")]
    public ToggleEx? SkipToggle_ToggleEx = null;

    /// <summary>The auto toggle; the stage manager's auto input switches it over.</summary>
    [UIFieldInit("AutoToggle")]
    public ToggleEx? AutoToggle_ToggleEx = null;

    [UIFieldInit("Root")]
    private CanvasGroup? root = null;

    [UIFieldInit("ClickPanel")]
    private Button? clickPanel_Button = null;

    [UIFieldInit("ClickPanel")]
    private SimpleRaycast? clickPanel_SimpleRaycast = null;

    [UIFieldInit("SkipStopClickPanel")]
    private Button? skipStopClickPanel_Button = null;

    [UIFieldInit("SkipStopClickPanel")]
    private SimpleRaycast? skipStopClickPanel_SimpleRaycast = null;

    [UIFieldInit("SaveButton")]
    private ButtonEx? saveButton_ButtonEx = null;

    [UIFieldInit("HideButton")]
    private ButtonEx? hideButton_ButtonEx = null;

    [UIFieldInit("SettingsButton")]
    private ButtonEx? settingsButton_ButtonEx = null;

    [UIFieldInit("BackButton")]
    private ButtonEx? backButton_ButtonEx = null;

    [UIFieldInit("LogButton")]
    private ButtonEx? logButton_ButtonEx = null;

    [UIFieldInit("Buttons")]
    private List<ButtonEx>? buttons_ButtonEx = null;

    [UIFieldInit("Toggles")]
    private List<ToggleEx>? toggles_ToggleEx = null;

    [UIFieldInit("GalleryModeItems")]
    private List<ButtonEx>? galleryModeItems_ButtonEx = null;

    [UIFieldInit("ChoicesItem")]
    private DialogueChoicesItem? choicesItem = null;

    [UIFieldInit("DialogueItem")]
    private DialogueItem? dialogueItem = null;

    private GameSettings? gameSettings;
    private bool inputEnableActionLock;
    private bool uiDisplayActionLock;
    private bool historyHideChoices;
    private Tween? rootFade;

    // Made once, so that disabling unbinds the very listeners enabling bound.
    private (EventEnum Id, Action<List<object>> Handler)[]? bindings;

    /// <summary>Made by the view's scope with the story and input services.</summary>
    public DialogueView2(StageManager stageManager, EventManager eventManager, GameplayControlsManager gameplayControlsManager, UIManager uiManager)
    {
        this.stageManager = stageManager;
        this.eventManager = eventManager;
        this.gameplayControlsManager = gameplayControlsManager;
        this.uiManager = uiManager;
    }

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>The controls take input: no disable is in force.</summary>
    public bool InputEnable => inputLock.InputEnable;

    /// <summary>An input disable with the lock argument is in force.</summary>
    public bool InputEnableActionLock => inputEnableActionLock;

    /// <summary>A hide with the lock argument is in force.</summary>
    public bool UIDisplayActionLock => uiDisplayActionLock;

    /// <summary>The heads-up root: the controls and the dialogue box.</summary>
    public CanvasGroup? RootGroup => root;

    /// <summary>The dialogue box.</summary>
    public DialogueItem? DialogueBox => dialogueItem;

    /// <summary>The choice list.</summary>
    public DialogueChoicesItem? Choices => choicesItem;

    /// <summary>The buttons of normal play, in template order.</summary>
    public IReadOnlyList<ButtonEx> Buttons => buttons_ButtonEx ?? [];

    /// <summary>The toggles of normal play, in template order.</summary>
    public IReadOnlyList<ToggleEx> Toggles => toggles_ToggleEx ?? [];

    /// <summary>The buttons of gallery play.</summary>
    public IReadOnlyList<ButtonEx> GalleryModeItems => galleryModeItems_ButtonEx ?? [];

    /// <summary>The click area that advances the story.</summary>
    public SimpleRaycast? ClickPanel => clickPanel_SimpleRaycast;

    /// <summary>The click area that stops skipping; it takes clicks only while skipping.</summary>
    public SimpleRaycast? SkipStopClickPanel => skipStopClickPanel_SimpleRaycast;

    /// <inheritdoc/>
    public Text? NvlContentText => dialogueItem?.NvlContentText;

    private Stage? CurrentStage => EngineObject.Alive(stageManager.CurrentStage) ? stageManager.CurrentStage : null;

    /// <remarks>When the view's scope is built, before the template is bound: takes the settings record.</remarks>
    public override void Initialize()
    {
        base.Initialize();
        gameSettings = GameLifetimeScope.Instance?.GameSettings;
    }

    /// <remarks>At the first show: the base start, then the mask made invisible and click-through, then the controls wired.</remarks>
    public override async Task StartAsync(CancellationToken cancellation)
    {
        await base.StartAsync(cancellation);
        if (Mask is not null)
        {
            Mask.Visible = false;
            Mask.EnableRaycast = false;
        }
        saveButton_ButtonEx?.OnClick.AddListener(OnClickSave);
        hideButton_ButtonEx?.OnClick.AddListener(() => stageManager.HideUi(default));
        settingsButton_ButtonEx?.OnClick.AddListener(OnClickSettings);
        clickPanel_Button?.OnClick.AddListener(OnClickPanel);
        SkipToggle_ToggleEx?.OnValueChanged.AddListener(OnSkipToggleChanged);
        AutoToggle_ToggleEx?.OnValueChanged.AddListener(OnAutoToggleChanged);
        logButton_ButtonEx?.OnClick.AddListener(OnClickHistory);
        skipStopClickPanel_Button?.OnClick.AddListener(OnClickSkipStopPanel);
        backButton_ButtonEx?.OnClick.AddListener(stageManager.MoveToPrevious);
        endingRoot_Button?.OnClick.AddListener(OnClickPanel);
    }

    /// <summary>Reveals part <paramref name="part"/> of the line in the dialogue box, the choice list hidden; ends when the reveal ends.</summary>
    public async Task PlayDialogueAction(DialogueAction line, int part, CancellationTokenSource? cts, bool append)
    {
        ChoicesObject.SetActiveEx(false);
        if (dialogueItem is not null)
        {
            await dialogueItem.PlayDialogueAction(line, line.Contents[part], cts, append);
        }
    }

    /// <summary>Shows part <paramref name="part"/> of the line at once, the choice list hidden.</summary>
    public void FastForwardDialogueAction(DialogueAction line, int part, bool append, bool force)
    {
        dialogueItem?.FastForwardDialogueAction(line, line.Contents[part], append, force);
        ChoicesObject.SetActiveEx(false);
    }

    /// <summary>Replaces what the box shows of the line by the text, the choice list hidden.</summary>
    public void RewindDialogueAction(DialogueAction line, string text)
    {
        dialogueItem?.RewindDialogueAction(line, text);
        ChoicesObject.SetActiveEx(false);
    }

    /// <summary>Shows the whole text of the line now current again; with none (the stage's first line was taken away) the box is cleared.</summary>
    public void RewindToPreviousDialogueAction(DialogueAction removed, DialogueAction? current)
    {
        dialogueItem?.RewindToPreviousDialogueAction(removed, current);
        ChoicesObject.SetActiveEx(false);
    }

    /// <summary>Shows the controls of the play mode: normal play the buttons and toggles, gallery play only the gallery buttons.</summary>
    public void SetPlayMode(Stage.PlayModes playMode) => DialogueHud.SetPlayMode(playMode, Buttons, Toggles, GalleryModeItems);

    /// <summary>Opens the backlog: auto mode off, the choice list hidden meanwhile, skip and auto switched off; nothing without a loaded stage.</summary>
    public void OnClickHistory()
    {
        var stage = CurrentStage;
        if (stage is null)
        {
            return;
        }
        stage.AutoState = false;
        if (ChoicesObject is { ActiveSelf: true } choices)
        {
            choices.SetActive(false);
            historyHideChoices = true;
        }
        uiManager.ShowUIAsync(UIViewInfoReference.HistoryView2.ToUIViewInfo()).Forget();
        SetInteractable(SkipToggle_ToggleEx, false);
        SetInteractable(AutoToggle_ToggleEx, false);
        eventManager.Fire(EventEnum.History_View_Open);
    }

    /// <summary>Ends skip mode: controls back unless a screenplay's input lock holds, the skip toggle off, the skip-stop panel out of the way.</summary>
    public void OnPlayerSkipStop()
    {
        // A skip that ends inside a screenplay's input lock leaves the controls to that lock's release.
        if (!inputEnableActionLock)
        {
            RestoreInput();
        }
        if (SkipToggle_ToggleEx is not null)
        {
            SkipToggle_ToggleEx.IsOn = false;
        }
        CheckSkipButtonState();
        if (skipStopClickPanel_SimpleRaycast is not null)
        {
            skipStopClickPanel_SimpleRaycast.RaycastTarget = false;
        }
    }

    /// <summary>Answers a choice: opens the list with the box's nodes shown, routes navigation here, and gives the picked option's branch index.</summary>
    public Task<int> OnChoices(List<BranchInfo> options, CancellationTokenSource? cts)
    {
        ShowChoiceUI();
        gameplayControlsManager.RegisterNavigateUI(this);
        if (choicesItem is null)
        {
            RevertFromChoiceUI();
            return Task.FromException<int>(new InvalidOperationException("The dialogue view has no choice list."));
        }
        return AnswerChoices(choicesItem, options, cts);
    }

    /// <summary>The performance ended: resets and hides the view.</summary>
    public void ExitView()
    {
        Reset();
        HideAsync().Forget();
    }

    /// <summary>Clears the dialogue box, the choice list's request and the ending overlay, and gives the heads-up root and the controls back as a fresh view has them.</summary>
    /// <remarks>The view outlives the story: an ending or a screenplay's hide or input lock left on would greet the next one.</remarks>
    public void Reset()
    {
        dialogueItem?.Reset();
        choicesItem?.Reset();
        ResetDialogueEnding();
        historyHideChoices = false;
        uiDisplayActionLock = false;
        inputEnableActionLock = false;
        RestoreInput();
        inputLock.Clear();
        if (skipStopClickPanel_SimpleRaycast is not null)
        {
            skipStopClickPanel_SimpleRaycast.RaycastTarget = false;
        }
        foreach (var toggle in new[] { SkipToggle_ToggleEx, AutoToggle_ToggleEx })
        {
            if (toggle is not null)
            {
                toggle.IsOn = false;
            }
        }
        rootFade?.Kill();
        rootFade = null;
        if (root is not null)
        {
            root.Alpha = 1f;
            root.Interactable = true;
        }
    }

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (presenter != this)
        {
            return;
        }
        if (ChoicesObject is { ActiveInHierarchy: true })
        {
            gameplayControlsManager.RegisterNavigateUI(this);
        }
        else
        {
            gameplayControlsManager.EnableAndDisableOthers(StoryMap);
        }
    }

    /// <inheritdoc/>
    public void OnUINavigate(Vector2 vector2)
    {
        if (ChoicesObject is { ActiveInHierarchy: true } && EventSystem.Current?.CurrentSelectedGameObject is null)
        {
            choicesItem!.OnUINavigate(vector2);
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
    public void OnUICancel()
    {
    }

    /// <inheritdoc/>
    public void OnUIScroll(Vector2 vector2)
    {
    }

    /// <remarks>Each time the view's object becomes active: subscribes to the stage manager and binds the bus, then refreshes the skip toggle.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        DialogueHud.Subscribe(true, stageManager, eventManager, ExitView, OnChoices, Bindings);
        CheckSkipButtonState();
    }

    /// <remarks>Each time the view's object becomes inactive: undoes what <see cref="OnEnable"/> did, in the same order.</remarks>
    protected override void OnDisable()
    {
        DialogueHud.Subscribe(false, stageManager, eventManager, ExitView, OnChoices, Bindings);
        base.OnDisable();
    }

    private GameObject? ChoicesObject => choicesItem?.SceneObject;

    // Gallery play reads with its own map, whose next key also ends the replay at its last step.
    private Engine.Input.InputActionMap StoryMap => CurrentStage is { PlayMode: Stage.PlayModes.Gallery }
        ? gameplayControlsManager.GameplayControls.GalleryGameplay
        : gameplayControlsManager.GameplayControls.Gameplay;

    private (EventEnum Id, Action<List<object>> Handler)[] Bindings => bindings ??=
    [
        (EventEnum.Hide_All_UI, HideRootNode),
        (EventEnum.Restore_All_UI, ShowRootNode),
        (EventEnum.Unload_Stage, _ => Reset()),
        (EventEnum.Move_To_Next_Program, OnProgramChanged),
        (EventEnum.Move_To_Previous_Program, OnProgramChanged),
        (EventEnum.Player_Skip_Type_Changed, OnProgramChanged),
        (EventEnum.Player_Skip_Begin, OnPlayerSkipBegin),
        (EventEnum.Player_Skip_Stop, _ => OnPlayerSkipStop()),
        (EventEnum.Player_Choose_Branch_Start, _ => SetInteractable(SkipToggle_ToggleEx, false)),
        (EventEnum.Player_Choose_Branch_End, OnProgramChanged),
        (EventEnum.Player_Auto_End, OnPlayerAutoEnd),
        (EventEnum.Input_Disabled, OnInputDisabled),
        (EventEnum.Input_Enabled, OnInputEnabled),
        (EventEnum.History_View_Close, OnHistoryClose),
        (EventEnum.DialogueEnding_Enable, _ => DialogueEndingEnable()),
        (EventEnum.DialogueEnding_Disable, _ => DialogueEndingDisable()),
    ];

    private static void SetInteractable(Selectable? control, bool interactable) => DialogueHud.SetInteractable(control, interactable);

    private void OnProgramChanged(List<object> args) => CheckSkipButtonState();

    private void CheckSkipButtonState() => DialogueHud.CheckSkipButtonState(CurrentStage, SkipToggle_ToggleEx, gameSettings ?? Stage.GameSettings);

    private void OnPlayerSkipBegin(List<object> args)
    {
        DisableInput();
        if (skipStopClickPanel_SimpleRaycast is not null)
        {
            skipStopClickPanel_SimpleRaycast.RaycastTarget = true;
        }
    }

    private void OnPlayerAutoEnd(List<object> args) => DialogueHud.SwitchOff(AutoToggle_ToggleEx);

    // Closing the list hides the box; a choice taken back (the story rewinds off it) puts the line before it on screen
    // again, since no line plays until the next step.
    private async Task<int> AnswerChoices(DialogueChoicesItem choices, List<BranchInfo> options, CancellationTokenSource? cts)
    {
        try
        {
            return await choices.OnChoices(options, cts, RevertFromChoiceUI);
        }
        catch (OperationCanceledException)
        {
            if (CurrentStage?.PeekDialogueAction() is { } line && dialogueItem is not null)
            {
                var shown = line.ShouldRewindCount > 0 ? line.Contents.Take(line.ShouldRewindCount) : line.Contents;
                dialogueItem.RewindDialogueAction(line, string.Concat(shown));
            }
            throw;
        }
    }

    private void ShowChoiceUI()
    {
        ChoicesObject.SetActiveEx(true);
        dialogueItem?.ShowAllNode();
        // A choice offered again after a branch of full-screen text shows over the line it was first asked after,
        // not over the branch's page and its dim.
        if (CurrentStage?.PeekDialogueAction() is { } shown)
        {
            dialogueItem?.RefreshNodeDisplay(shown.DisplayMode);
        }
        logButton_ButtonEx?.GameObject.SetActiveEx(false);
    }

    private void RevertFromChoiceUI()
    {
        ChoicesObject.SetActiveEx(false);
        dialogueItem?.HideAllNode();
        logButton_ButtonEx?.GameObject.SetActiveEx(true);
        gameplayControlsManager.EnableAndDisableOthers(StoryMap);
    }

    private void OnHistoryClose(List<object> args)
    {
        CheckSkipButtonState();
        SetInteractable(AutoToggle_ToggleEx, true);
        if (historyHideChoices)
        {
            ChoicesObject.SetActiveEx(true);
            historyHideChoices = false;
        }
    }

    private void OnClickPanel() => stageManager.MoveToNext();

    private void OnClickSkipStopPanel() => DialogueHud.StopSkipping(CurrentStage);

    private void OnSkipToggleChanged(bool on) => DialogueHud.OnSkipToggleChanged(CurrentStage, on);

    private void OnAutoToggleChanged(bool on) => DialogueHud.OnAutoToggleChanged(CurrentStage, on, eventManager);

    private void OnClickSave() => OnClickSaveAsync().Forget();

    private async Task OnClickSaveAsync()
    {
        var album = await uiManager.ShowUIAsync<AlbumView>(UIViewInfoReference.AlbumView.ToUIViewInfo());
        album?.SetAlbumMode(AlbumMode.Archive, ArchiveMode.SaveOrLoad).Forget();
    }

    private void OnClickSettings() => OnClickSettingsAsync().Forget();

    private async Task OnClickSettingsAsync()
    {
        var settings = await uiManager.ShowUIAsync<SettingsView2>(UIViewInfoReference.SettingsView2.ToUIViewInfo());
        settings?.OnButtonClick(0);
    }
}
