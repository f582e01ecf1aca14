using System.Numerics;
using BrisalNovel;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Core;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;
using Norvane.Engine.UI.Layout;
using Norvane.NodeEditor.Runtime;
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
/// The older dialogue view: its own text box (ADV box with name plate and avatar frame, NVL page) and typewriter, the
/// choice list, and the heads-up controls (click panel, rewind, backlog, quick save, hide, pause, skip and auto).
/// </summary>
/// <remarks>No live screen opens it; while some code shows it, it answers choices and follows the story through the bus. Main thread only.</remarks>
public sealed partial class DialogueView : UIViewPresenter, IUINavigate, ITextEventView
{
    private const float FadeSeconds = 0.5f;
    private const float HistoryTurnSeconds = 0.3f;

    private readonly StageManager stageManager;
    private readonly EventManager eventManager;
    private readonly GameplayControlsManager gameplayControlsManager;
    private readonly UIManager uiManager;
    private readonly ControlsInputLock inputLock = new();

    [UIFieldInit("NameText")]
    private Text? nameText = null;

    [UIFieldInit("ContentText")]
    private Text? contentText = null;

    [UIFieldInit("ChoicePool")]
    private UIItemPool? choicePool_UIItemPool = null;

    [UIFieldInit("ChoicePool")]
    private VerticalLayoutGroup? choicePool_VerticalLayoutGroup = null;

    [UIFieldInit("AvgTextNode")]
    private CanvasGroup? avgTextNode_CanvasGroup = null;

    [UIFieldInit("NvlTextNode")]
    private CanvasGroup? nvlTextNode_CanvasGroup = null;

    [UIFieldInit("NvlContentText")]
    private Text? nvlContentText = null;

    [UIFieldInit("Root")]
    private CanvasGroup? root = null;

    [UIFieldInit("BackButton")]
    private Button? backButton_Button = null;

    [UIFieldInit("HistoryButton")]
    private Button? historyButton_Button = null;

    [UIFieldInit("HistoryButton")]
    private Image? historyButton_Image = null;

    [UIFieldInit("SaveButton")]
    private Button? saveButton_Button = null;

    [UIFieldInit("HideButton")]
    private Button? hideButton_Button = null;

    [UIFieldInit("ClickPanel")]
    private SimpleRaycast? clickPanel_SimpleRaycast = null;

    [UIFieldInit("ClickPanel")]
    private Button? clickPanel_Button = null;

    [UIFieldInit("AutoToggle")]
    private ToggleEx? autoToggle_ToggleEx = null;

    [UIFieldInit("SkipToggle")]
    private ToggleEx? skipToggle_ToggleEx = null;

    [UIFieldInit("Toggles")]
    private List<ToggleEx>? toggles_ToggleEx = null;

    [UIFieldInit("GalleryModeItems")]
    private List<Button>? galleryModeItems_Button = null;

    [UIFieldInit("AvgDialogueItem")]
    private DialogueAvgItem? avgDialogueItem = null;

    [UIFieldInit("ChoiceSaveButton")]
    private Button? choiceSaveButton_Button = null;

    [UIFieldInit("PauseButton")]
    private Button? pauseButton_Button = null;

    [UIFieldInit("Buttons")]
    private List<Button>? buttons_Button = null;

    [UIFieldInit("SkipStopClickPanel")]
    private SimpleRaycast? skipStopClickPanel_SimpleRaycast = null;

    [UIFieldInit("SkipStopClickPanel")]
    private Button? skipStopClickPanel_Button = null;

    private GameSettings? gameSettings;
    private Tweener<int>? textTweener;
    private DialogueAction? actionCache;
    private CancellationTokenRegistration? cancellationTokenRegistration;
    private TaskCompletionSource<int>? choiceRequest;
    private bool inputEnableActionLock;
    private bool uiDisplayActionLock;
    private Tweener<float>? avgFadeTweener;
    private Tweener<float>? nvlFadeTweener;
    private Tween? rootFade;
    private Tween? historyTurn;
    private bool historyHideChoices;

    // Made once, so that disabling unbinds the very listeners enabling bound.
    private (EventEnum Id, Action<List<object>> Handler)[]? bindings;

    /// <summary>Made by the view's scope with the story, event, input and view services.</summary>
    public DialogueView(StageManager stageManager, EventManager eventManager, GameplayControlsManager gameplayControlsManager, UIManager uiManager)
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

    /// <summary>The reveal under way, or the last one.</summary>
    public Tween? TextTweener => textTweener;

    /// <summary>The line shown last; none after a reset.</summary>
    public DialogueAction? ActionCache => actionCache;

    /// <summary>The name plate's text of ADV lines.</summary>
    public Text? Name => nameText;

    /// <summary>The text of ADV lines.</summary>
    public Text? Content => contentText;

    /// <summary>The text of NVL lines.</summary>
    public Text? NvlContent => nvlContentText;

    /// <summary>The ADV node's canvas group; interactable while the node is in use.</summary>
    public CanvasGroup? AvgNode => avgTextNode_CanvasGroup;

    /// <summary>The NVL node's canvas group; interactable while the node is in use.</summary>
    public CanvasGroup? NvlNode => nvlTextNode_CanvasGroup;

    /// <summary>The heads-up root, faded by hide and restore.</summary>
    public CanvasGroup? RootGroup => root;

    /// <summary>The choice list's pool of option buttons.</summary>
    public UIItemPool? ChoicePool => choicePool_UIItemPool;

    /// <summary>The layout that stacks the options; off while an option has its own place.</summary>
    public VerticalLayoutGroup? ChoiceLayout => choicePool_VerticalLayoutGroup;

    /// <summary>The option buttons shown now, in list order.</summary>
    public IEnumerable<DialogueChoiceItem> Choices => choicePool_UIItemPool is null
        ? []
        : choicePool_UIItemPool.ActivityGoPool.Select(copy => choicePool_UIItemPool.ChildrenUIList.Keys.OfType<DialogueChoiceItem>().FirstOrDefault(i => i.SceneObject == copy)).OfType<DialogueChoiceItem>();

    /// <summary>The ADV speaker's avatar frame.</summary>
    public DialogueAvgItem? AvatarFrame => avgDialogueItem;

    /// <summary>The buttons that play mode and input locking act on.</summary>
    public IReadOnlyList<Button> Buttons => buttons_Button ?? [];

    /// <summary>The toggles that play mode and input locking act on.</summary>
    public IReadOnlyList<ToggleEx> Toggles => toggles_ToggleEx ?? [];

    /// <summary>The controls shown only in gallery play.</summary>
    public IReadOnlyList<Button> GalleryModeItems => galleryModeItems_Button ?? [];

    public ToggleEx? SkipToggle => skipToggle_ToggleEx;

    public ToggleEx? AutoToggle => autoToggle_ToggleEx;

    public Button? PauseButton => pauseButton_Button;

    public Button? HistoryButton => historyButton_Button;

    /// <summary>The click area that advances the story.</summary>
    public SimpleRaycast? ClickPanel => clickPanel_SimpleRaycast;

    /// <summary>The click area that stops skipping; it takes clicks only while skipping.</summary>
    public SimpleRaycast? SkipStopClickPanel => skipStopClickPanel_SimpleRaycast;

    private Stage? CurrentStage => EngineObject.Alive(stageManager.CurrentStage) ? stageManager.CurrentStage : null;

    private GameSettings Settings => gameSettings ?? GameLifetimeScope.Instance?.GameSettings ?? Stage.GameSettings;

    private GameObject? ChoicesObject => choicePool_UIItemPool?.SceneObject;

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
        saveButton_Button?.OnClick.AddListener(QuickSave);
        choiceSaveButton_Button?.OnClick.AddListener(QuickSave);
        hideButton_Button?.OnClick.AddListener(() => stageManager.HideUi(default));
        pauseButton_Button?.OnClick.AddListener(() => OnClickPause().Forget());
        clickPanel_Button?.OnClick.AddListener(stageManager.MoveToNext);
        backButton_Button?.OnClick.AddListener(stageManager.MoveToPrevious);
        skipToggle_ToggleEx?.OnValueChanged.AddListener(OnSkipToggleChanged);
        autoToggle_ToggleEx?.OnValueChanged.AddListener(OnAutoToggleChanged);
        historyButton_Button?.OnClick.AddListener(OnClickHistory);
        skipStopClickPanel_Button?.OnClick.AddListener(OnClickSkipStopPanel);
    }

    /// <summary>Shows the controls of the play mode: normal play the buttons and toggles, gallery play only the gallery controls.</summary>
    public void SetPlayMode(Stage.PlayModes playMode) => DialogueHud.SetPlayMode(playMode, Buttons, Toggles, GalleryModeItems);

    /// <summary>Gives the NVL text the layout's alignment; the ADV box has no layout of its own.</summary>
    public void RefreshLayout(DialogueLayoutData layout, DialogueAction.DisplayModes displayModes)
    {
        switch (displayModes)
        {
            case DialogueAction.DisplayModes.Avg:
                break;
            case DialogueAction.DisplayModes.Nvl:
                if (nvlContentText is not null)
                {
                    nvlContentText.HorizontalAlignment = layout.NvlHorizontalAlignment;
                    nvlContentText.VerticalAlignment = layout.NvlVerticalAlignment;
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(displayModes), displayModes, null);
        }
    }

    /// <summary>Completes a running reveal.</summary>
    public void StopTextEvent()
    {
        if (textTweener is { IsActive: true, IsPlaying: true })
        {
            textTweener.Complete();
        }
    }

    /// <summary>Fades the NVL page out and takes it out of use at once.</summary>
    public void HideNvlNode()
    {
        if (nvlTextNode_CanvasGroup is not { } node)
        {
            return;
        }
        Tween.To(() => node.Alpha, a => node.Alpha = a, 0f, FadeSeconds);
        node.Interactable = false;
    }

    /// <summary>Empties the name and both texts, forgets the line and lets an open choice request go.</summary>
    public void Reset()
    {
        actionCache = null;
        foreach (var text in new[] { nameText, contentText, nvlContentText })
        {
            if (text is not null)
            {
                text.Value = "";
            }
        }
        cancellationTokenRegistration?.Dispose();
        cancellationTokenRegistration = null;
    }

    /// <summary>Opens the backlog: auto off, the choice list hidden meanwhile, skip and auto switched off, the history button turned.</summary>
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
        uiManager.ShowUIAsync(UIViewInfoReference.HistoryView.ToUIViewInfo()).Forget();
        SetInteractable(skipToggle_ToggleEx, false);
        SetInteractable(autoToggle_ToggleEx, false);
        TurnHistoryButton(180f);
        eventManager.Fire(EventEnum.History_View_Open);
    }

    /// <summary>The performance ended: resets and hides the view.</summary>
    public void ExitView()
    {
        Reset();
        HideAsync().Forget();
    }

    /// <summary>Answers a choice: lists the options in display order over the hidden text nodes and gives the picked option's branch index.</summary>
    /// <remarks>Cancelling the source closes the list and cancels the task. A new request lets the one before go.</remarks>
    public Task<int> OnChoices(List<BranchInfo> options, CancellationTokenSource? cts)
    {
        cancellationTokenRegistration?.Dispose();
        cancellationTokenRegistration = null;
        choiceRequest?.TrySetCanceled();
        var answer = new TaskCompletionSource<int>();
        choiceRequest = answer;
        ShowChoices(true);
        gameplayControlsManager.RegisterNavigateUI(this);
        if (choicePool_VerticalLayoutGroup is not null)
        {
            choicePool_VerticalLayoutGroup.Enabled = !options.Exists(o => o.CustomPosition);
        }
        var sorted = options.OrderBy(o => o.DisplayOrder).ToList();
        choicePool_UIItemPool?.UpdateList<BranchInfo, DialogueChoiceItem>(sorted, (item, _) => item.OnClick = index => AnswerChoice(answer, index));
        ChoiceNavigation.Link(choicePool_UIItemPool);
        if (cts is not null)
        {
            var token = cts.Token;
            cancellationTokenRegistration = token.UnsafeRegister(_ =>
            {
                if (choiceRequest == answer)
                {
                    choiceRequest = null;
                    ShowChoices(false);
                    answer.TrySetCanceled(token);
                }
            }, null);
        }
        return answer.Task;
    }

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (ChoicesObject is { ActiveInHierarchy: true })
        {
            gameplayControlsManager.RegisterNavigateUI(this);
        }
        else
        {
            gameplayControlsManager.EnableAndDisableOthers(gameplayControlsManager.GameplayControls.Gameplay);
        }
    }

    /// <inheritdoc/>
    public void OnUINavigate(Vector2 vector2)
    {
        if (ChoicesObject is { ActiveInHierarchy: true } && EventSystem.Current?.CurrentSelectedGameObject is null)
        {
            ChoiceNavigation.SelectInto(choicePool_UIItemPool, vector2);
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

    /// <remarks>Each time the view's object becomes inactive: undoes what <see cref="OnEnable"/> did.</remarks>
    protected override void OnDisable()
    {
        DialogueHud.Subscribe(false, stageManager, eventManager, ExitView, OnChoices, Bindings);
        base.OnDisable();
    }

    private (EventEnum Id, Action<List<object>> Handler)[] Bindings => bindings ??=
    [
        (EventEnum.Hide_All_UI, OnHideAllUI),
        (EventEnum.Restore_All_UI, OnRestoreAllUI),
        (EventEnum.Unload_Stage, _ => Reset()),
        (EventEnum.Move_To_Next_Program, _ => CheckSkipButtonState()),
        (EventEnum.Move_To_Previous_Program, _ => CheckSkipButtonState()),
        (EventEnum.Player_Skip_Type_Changed, _ => CheckSkipButtonState()),
        (EventEnum.Player_Skip_Begin, OnPlayerSkipBegin),
        (EventEnum.Player_Skip_Stop, OnPlayerSkipStop),
        (EventEnum.Player_Choose_Branch_Start, _ => SetInteractable(skipToggle_ToggleEx, false)),
        (EventEnum.Player_Choose_Branch_End, _ => CheckSkipButtonState()),
        (EventEnum.Player_Auto_End, OnPlayerAutoEnd),
        (EventEnum.Input_Disabled, OnInputDisabled),
        (EventEnum.Input_Enabled, OnInputEnabled),
        (EventEnum.History_View_Close, OnHistoryClose),
    ];

    private static void SetInteractable(Selectable? control, bool interactable) => DialogueHud.SetInteractable(control, interactable);

    private void AnswerChoice(TaskCompletionSource<int> answer, int index)
    {
        if (choiceRequest != answer)
        {
            return;
        }
        choiceRequest = null;
        ShowChoices(false);
        cancellationTokenRegistration?.Dispose();
        cancellationTokenRegistration = null;
        answer.TrySetResult(index);
    }

    // The choice list takes the place of the text nodes and the history button while it is open.
    private void ShowChoices(bool show)
    {
        ChoicesObject.SetActiveEx(show);
        avgTextNode_CanvasGroup?.GameObject.SetActiveEx(!show);
        nvlTextNode_CanvasGroup?.GameObject.SetActiveEx(!show);
        historyButton_Button?.GameObject.SetActiveEx(!show);
    }

    private void CheckSkipButtonState() => DialogueHud.CheckSkipButtonState(CurrentStage, skipToggle_ToggleEx, Settings);

    private void QuickSave() => stageManager.QuickSave().Forget();

    private async Task OnClickPause()
    {
        var pause = await uiManager.ShowUIAsync(UIViewInfoReference.PauseView.ToUIViewInfo());
        if (pause is PauseView menu)
        {
            menu.PlayInAnim();
            menu.OnMenuButtonClick(0);
        }
    }

    private void OnSkipToggleChanged(bool on) => DialogueHud.OnSkipToggleChanged(CurrentStage, on);

    private void OnAutoToggleChanged(bool on) => DialogueHud.OnAutoToggleChanged(CurrentStage, on, eventManager);

    private void OnClickSkipStopPanel() => DialogueHud.StopSkipping(CurrentStage);

    private void OnPlayerAutoEnd(List<object> args) => DialogueHud.SwitchOff(autoToggle_ToggleEx);

    private void OnHistoryClose(List<object> args)
    {
        CheckSkipButtonState();
        SetInteractable(autoToggle_ToggleEx, true);
        if (historyHideChoices)
        {
            ChoicesObject.SetActiveEx(true);
            historyHideChoices = false;
        }
        TurnHistoryButton(0f);
    }

    private void TurnHistoryButton(float angle)
    {
        if (historyButton_Image is null)
        {
            return;
        }
        historyTurn?.Kill();
        historyTurn = historyButton_Image.Transform.TweenLocalRotate(new Vector3(0f, 0f, angle), HistoryTurnSeconds);
    }
}
