using System.Numerics;
using Norvane.Engine.Animation;
using Norvane.Engine.Tasks;
using Norvane.Engine.Time;
using Norvane.Engine.UI;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Scripts.UI.UIView;

/// <summary>What the backlog windows share: the stage's lines in a recycling list, an open and a close animation, scrolling by input.</summary>
/// <remarks>While the window is enabled the stage's backlog flag is set, which holds the story's skip and auto controls off.</remarks>
public abstract class BacklogWindow : UIViewPresenter, IUINavigate
{
    /// <summary>Seconds the open animation blocks UI input.</summary>
    public const float InSeconds = 0.3f;

    /// <summary>Seconds the close animation blocks UI input before the window hides.</summary>
    public const float OutSeconds = 0.5f;

    private const float ScrollFactor = 0.1f;

    private readonly EventManager eventManager;

    // Not private: the binding reads a base class's non-private fields only.
    [UIFieldInit("Root")]
    private protected Animation? Root = null;

    [UIFieldInit("LoopVerticalScrollView")]
    private protected RecyclingScrollView? LoopVerticalScrollView_ScrollView = null;

    [UIFieldInit("LoopVerticalScrollView")]
    private protected UILoopList? LoopVerticalScrollView_UILoopList = null;

    /// <summary>Made by the window's scope with the story, event and input services.</summary>
    protected BacklogWindow(StageManager stageManager, EventManager eventManager, GameplayControlsManager gameplayControlsManager)
    {
        StageManager = stageManager;
        this.eventManager = eventManager;
        GameplayControlsManager = gameplayControlsManager;
    }

    /// <inheritdoc/>
    public bool CancelExecuted { get; set; }

    /// <summary>The recycling list of rows.</summary>
    public RecyclingScrollView? ScrollView => LoopVerticalScrollView_ScrollView;

    /// <summary>The story service.</summary>
    protected StageManager StageManager { get; }

    /// <summary>The input service.</summary>
    protected GameplayControlsManager GameplayControlsManager { get; }

    /// <summary>The looping list that feeds <see cref="ScrollView"/>.</summary>
    protected UILoopList? LoopList => LoopVerticalScrollView_UILoopList;

    /// <summary>The legacy animation whose default clip opens and closes the window.</summary>
    protected Animation? OpenAnimation => Root;

    /// <summary>How many rows the list has now.</summary>
    protected abstract int HistoryCount { get; }

    /// <summary>Closes the window: the open animation runs backward, UI input blocked meanwhile, then the window hides.</summary>
    public override void OnClickMask() => Close().Forget();

    /// <inheritdoc/>
    public override void OnUpdateNavigableUI(UIViewPresenter presenter)
    {
        base.OnUpdateNavigableUI(presenter);
        if (presenter == this)
        {
            GameplayControlsManager.RegisterNavigateUI(this);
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
        if (ScrollView is not { } scroll)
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
        if (StageManager.CurrentStage is { } stage)
        {
            stage.HistoryState = true;
        }
        PlayInAnim().Forget();
        UpdateList().Forget();
    }

    /// <remarks>Each time the window closes: the input is handed back, the backlog flag is cleared and the dialogue view is told.</remarks>
    protected override void OnDisable()
    {
        base.OnDisable();
        ReturnInput();
        if (StageManager.CurrentStage is { } stage)
        {
            stage.HistoryState = false;
        }
        eventManager.Fire(EventEnum.History_View_Close);
    }

    /// <summary>Gives the input back as the window closes; the view manager's own hand-back is enough unless a window says otherwise.</summary>
    /// <remarks>When the window is disabled, before the backlog flag is cleared.</remarks>
    protected virtual void ReturnInput()
    {
    }

    private async Task Close()
    {
        UIMgr.BlockUI();
        PlayOutAnim();
        await FrameTask.Delay(OutSeconds);
        base.OnClickMask();
        UIMgr.UnblockUI();
    }

    // Filled again a frame later, when the rows have their sizes; it opens at the newest line, where the player left
    // the story, so that reading back starts from there.
    private async Task UpdateList()
    {
        LoopList?.UpdateList(HistoryCount);
        await FrameTask.NextFrame();
        if (SceneObject is { IsAlive: true })
        {
            LoopList?.UpdateList(HistoryCount);
            ScrollView?.ScrollToEnd();
        }
    }

    private void PlayClip(bool forward)
    {
        if (OpenAnimation?.Clip is not { } clip || OpenAnimation[clip.Name] is not { } state)
        {
            return;
        }
        state.Speed = forward ? 1f : -1f;
        state.Time = forward ? 0f : state.Length;
        OpenAnimation.Play();
    }
}
