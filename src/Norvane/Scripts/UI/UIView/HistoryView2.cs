using Norvane.Engine.Animation;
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
public sealed class HistoryView2 : BacklogWindow
{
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
        : base(stageManager, eventManager, gameplayControlsManager)
    {
    }

    /// <inheritdoc/>
    public override RecyclingScrollView? ScrollView => LoopVerticalScrollView_ScrollView;

    /// <inheritdoc/>
    protected override UILoopList? LoopList => LoopVerticalScrollView_UILoopList;

    /// <inheritdoc/>
    protected override Animation? OpenAnimation => Root;

    /// <inheritdoc/>
    protected override int HistoryCount => StageManager.CurrentStage?.DialogueHistoryCapped.Count ?? 0;

    /// <remarks>At the view's first start: the return button closes the backlog.</remarks>
    public override void Start()
    {
        base.Start();
        Return_ButtonEx?.OnClick.AddListener(OnClickMask);
    }
}
