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
    [UIFieldInit("Return")]
    private ButtonEx? return_ButtonEx = null;

    /// <summary>Made by the view's scope with the story, event and input services.</summary>
    public HistoryView2(StageManager stageManager, EventManager eventManager, GameplayControlsManager gameplayControlsManager)
        : base(stageManager, eventManager, gameplayControlsManager)
    {
    }

    /// <inheritdoc/>
    protected override int HistoryCount => StageManager.CurrentStage?.DialogueHistoryCapped.Count ?? 0;

    /// <remarks>At the view's first start: the return button closes the backlog.</remarks>
    public override void Start()
    {
        base.Start();
        return_ButtonEx?.OnClick.AddListener(OnClickMask);
    }
}
