using System.Numerics;
using Norvane.Engine.Animation;
using Norvane.Engine.Tasks;
using Norvane.Engine.Time;
using Norvane.Engine.UI;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The backlog window: the stage's most recent lines in a recycling list, spoken lines as speech bubbles and narration centred.</summary>
/// <remarks>While it is open the stage's backlog flag is set, which holds the story's skip and auto controls off.</remarks>
public sealed class HistoryView2 : UIViewPresenter, IUINavigate
{
    /// <summary>Seconds the open animation blocks UI input.</summary>
    public const float InSeconds = 0.3f;

    /// <summary>Seconds the close animation blocks UI input before the window hides.</summary>
    public const float OutSeconds = 0.5f;

    private const float ScrollFactor = 0.1f;

    private readonly StageManager stageManager;
    private readonly EventManager eventManager;
    private readonly GameplayControlsManager gameplayControlsManager;

    [UIFieldInit("Root")]
    private Animation? Root = null;

    [UIFieldInit("Return")]
    private ButtonEx? Return_ButtonEx = null;

    [UIFieldInit("LoopVerticalScrollView")]
    private RecyclingScrollView? LoopVerticalScrollView_ScrollView = null;

    [UIFieldInit("LoopVerticalScrollView")]
    private UILoopList? LoopVerticalScrollView_UILoopList = null;

    /// <summary>Made by the view's scope with the story, event and input services.</summary>
    public HistoryView2(StageManager stageManager, EventManager eventManager, GameplayControlsManager gameplayControlsManager)
    {
        this.stageManager = stageManager;
        this.eventManager = eventManager;
        this.gameplayControlsManager = gameplayControlsManager;
    }

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>The recycling list of rows.</summary>
    public RecyclingScrollView? ScrollView => LoopVerticalScrollView_ScrollView;

    /// <remarks>At the view's first start: the return button closes the backlog.</remarks>
    public override void Start()
    {
        base.Start();
        Return_ButtonEx?.OnClick.AddListener(OnClickMask);
    }

    /// <summary>Closes the window: the open animation runs backward, UI input blocked meanwhile, then the window hides.</summary>
    public override void OnClickMask() => Close().Forget();

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (presenter == this)
        {
            gameplayControlsManager.RegisterNavigateUI(this);
        }
    }

    /// <summary>Plays the open animation forward, blocking UI input for its first <see cref="InSeconds"/>.</summary>
    public async Task PlayInAnim()
    {
        UIMgr.BlockUI();
        PlayClip(forward: true);
        await FrameTask.Delay(InSeconds);
        UIMgr.UnblockUI();
    }

    /// <summary>Plays the open animation backward from its end.</summary>
    public void PlayOutAnim() => PlayClip(forward: false);

    /// <inheritdoc/>
    public void OnUICancel() => OnClickMask();

    /// <inheritdoc/>
    public void OnUIScroll(Vector2 vector2)
    {
        if (LoopVerticalScrollView_ScrollView is not { } scroll)
        {
            return;
        }
        scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition + vector2.Y * GameTime.DeltaTime * ScrollFactor, 0f, 1f);
    }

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

    /// <remarks>Each time the window opens: the backlog flag is set, the open animation plays and the list fills.</remarks>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (stageManager.CurrentStage is { } stage)
        {
            stage.HistoryState = true;
        }
        PlayInAnim().Forget();
        UpdateList().Forget();
    }

    /// <remarks>Each time the window closes: the backlog flag is cleared and the dialogue view is told.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (stageManager.CurrentStage is { } stage)
        {
            stage.HistoryState = false;
        }
        eventManager.Fire(EventEnum.History_View_Close);
    }

    private async Task Close()
    {
        UIMgr.BlockUI();
        PlayOutAnim();
        await FrameTask.Delay(OutSeconds);
        base.OnClickMask();
        UIMgr.UnblockUI();
    }

    // Filled again a frame later, when the rows have their sizes.
    private async Task UpdateList()
    {
        LoopVerticalScrollView_UILoopList?.UpdateList(HistoryCount);
        await FrameTask.NextFrame();
        if (SceneObject is { IsAlive: true })
        {
            LoopVerticalScrollView_UILoopList?.UpdateList(HistoryCount);
        }
    }

    private int HistoryCount => stageManager.CurrentStage?.DialogueHistoryCapped.Count ?? 0;

    private void PlayClip(bool forward)
    {
        if (Root?.Clip is not { } clip || Root[clip.Name] is not { } state)
        {
            return;
        }
        state.Speed = forward ? 1f : -1f;
        state.Time = forward ? 0f : state.Length;
        Root.Play();
    }
}
