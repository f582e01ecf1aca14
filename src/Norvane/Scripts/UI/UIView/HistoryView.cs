using Norvane.Engine.UI;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.UI.Common;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIItem;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The older backlog window: every line of the stage in a recycling list, opened over the older dialogue view.</summary>
/// <remarks>Closing it also hands the input back to the map below the top of the stack.</remarks>
public sealed class HistoryView : BacklogWindow
{
    [UIFieldInit("HistoryView_Toggle")]
    private Image? historyView_Toggle_Image = null;

    [UIFieldInit("HistoryView_Toggle")]
    private ButtonEx? historyView_Toggle_ButtonEx = null;

    [UIFieldInit("LoopVerticalScrollView")]
    private SimpleRaycast? loopVerticalScrollView_SimpleRaycast = null;

    /// <summary>Made by the view's scope with the story, event and input services.</summary>
    public HistoryView(StageManager stageManager, EventManager eventManager, GameplayControlsManager gameplayControlsManager)
        : base(stageManager, eventManager, gameplayControlsManager)
    {
    }

    /// <summary>The close button's image.</summary>
    public Image? CloseButtonImage => historyView_Toggle_Image;

    /// <summary>The list's raycast area.</summary>
    public SimpleRaycast? ListRaycast => loopVerticalScrollView_SimpleRaycast;

    /// <inheritdoc/>
    protected override int HistoryCount => StageManager.CurrentStage?.DialogueHistory.Count ?? 0;

    /// <remarks>At the view's first start: the close button closes the backlog.</remarks>
    public override void Start()
    {
        base.Start();
        historyView_Toggle_ButtonEx?.OnClick.AddListener(OnClickMask);
    }

    /// <remarks>When the window is disabled: the input map below the top of the stack comes back.</remarks>
    protected override void ReturnInput() => GameplayControlsManager.BackToPrevious();
}
