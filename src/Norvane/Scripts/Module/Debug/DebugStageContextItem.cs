/*
 * Shows where the running stage stands in its story as rows of text on a debug page. Refresh
 * formats the stage's counters and branch data into string properties, and OnGui only draws those
 * strings, so drawing never touches the stage. Refresh runs when the page is enabled and again
 * after each move-end event, which means a change made between those moments stays unseen until
 * the next one. The event bindings last from OnEnable to OnDisable.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Norvane.Engine.Core;
using Norvane.Engine.Gui;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;

namespace Norvane.Scripts.Module.Debug;

/// <summary>The story-position page: step counters, branch choices and conditions of the current stage.</summary>
public sealed class DebugStageContextItem : GuiBehaviour
{
    private const float LineSize = 22f;
    private const float LineHeight = 30f;
    private static readonly Color LabelColor = new(0.51f, 0.83f, 0.98f);

    /// <summary>
    /// Kept from OnEnable so that OnDisable unbinds from the same instance it bound to, without
    /// resolving it again; null while the page is disabled or when there was no scope.
    /// </summary>
    private EventManager? eventManager;

    /// <summary>The step label.</summary>
    public string StepText { get; set; } = "Step:";

    /// <summary>The logic-step label.</summary>
    public string LogicStepText { get; set; } = "LogicStep:";

    /// <summary>The program-step label.</summary>
    public string ProgramStepText { get; set; } = "ProgramStep:";

    /// <summary>The branch choices label.</summary>
    public string BranchOptionIndexText { get; set; } = "Empty";

    /// <summary>The branch conditions label.</summary>
    public string BranchConditionText { get; set; } = "Empty";

    /// <summary>Reads the current stage's position into the labels.</summary>
    public void Refresh()
    {
        var scope = GameLifetimeScope.Instance;
        var stage = scope?.Container.Resolve<StageManager>().CurrentStage;
        // With no scope the stage is null, so this one test also covers that case, and the
        // dereference after it relies on null being turned away here.
        if (!EngineObject.Alive(stage))
        {
            StepText = "Step:";
            BranchOptionIndexText = "Empty";
            BranchConditionText = "Empty";
            return;
        }
        var context = stage!.StageContext;
        StepText = string.Format(CultureInfo.InvariantCulture, "Step: {0}", context.Step);
        LogicStepText = string.Format(CultureInfo.InvariantCulture, "LogicStep: {0}", context.LogicStep);
        ProgramStepText = string.Format(CultureInfo.InvariantCulture, "ProgramStep: {0}", context.ProgramStep);
        if (context.BranchOptionIndex.Count == 0)
        {
            BranchOptionIndexText = "Empty";
        }
        else
        {
            var branches = new StringBuilder();
            for (var i = 0; i < context.BranchOptionIndex.Count; i++)
            {
                // Choices 2 and 0 give "[0]:2  [1]:0  ": the position in brackets, then the
                // choice, on one row.
                branches.AppendFormat(CultureInfo.InvariantCulture, "[{0}]:{1}  ", i, context.BranchOptionIndex[i]);
            }
            BranchOptionIndexText = branches.ToString();
        }
        if (context.BranchConditions.Count == 0)
        {
            BranchConditionText = "Empty";
        }
        else
        {
            var conditions = new StringBuilder();
            foreach (var (key, value) in context.BranchConditions)
            {
                // One condition per line, ended by the same separator OnGui splits on; change both
                // together or the conditions run into one row.
                conditions.AppendFormat(CultureInfo.InvariantCulture, "{0}:{1}{2}", key, value, Environment.NewLine);
            }
            BranchConditionText = conditions.ToString();
        }
    }

    /// <remarks>When the page shows: follows the story's moves and refreshes.</remarks>
    protected override void OnEnable()
    {
        eventManager = GameLifetimeScope.Instance?.Container.Resolve<EventManager>();
        // Bind throws on an equal listener already bound to the event, so each enable must be
        // paired with the unbinding in OnDisable.
        eventManager?.Bind(EventEnum.Move_To_Next_End, OnRefresh);
        eventManager?.Bind(EventEnum.Move_To_Previous_End, OnRefresh);
        Refresh();
    }

    /// <remarks>When the page hides: stops following the story.</remarks>
    protected override void OnDisable()
    {
        // Naming the method again makes a new delegate, but one equal to that bound, which is how
        // Unbind finds it.
        eventManager?.Unbind(EventEnum.Move_To_Next_End, OnRefresh);
        eventManager?.Unbind(EventEnum.Move_To_Previous_End, OnRefresh);
        eventManager = null;
    }

    /// <remarks>Every drawn frame while the page shows.</remarks>
    protected override void OnGui(ImmediateGui gui)
    {
        var y = DebugPanel.HeaderHeight + 16f;
        foreach (var text in new[] { StepText, LogicStepText, ProgramStepText, "Branch: " + BranchOptionIndexText })
        {
            gui.Label(new Vector2(16f, y), text, LineSize, LabelColor);
            y += LineHeight;
        }
        gui.Label(new Vector2(16f, y), "Condition:", LineSize, LabelColor);
        // Dropping empty entries removes the one after the last condition's line end. The "Empty"
        // placeholder has no separator and draws as a single row.
        foreach (var line in BranchConditionText.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries))
        {
            // Advances before drawing, because y still stands on the "Condition:" row: that row is
            // 120 below the first, and the first condition 150.
            y += LineHeight;
            gui.Label(new Vector2(40f, y), line, LineSize, LabelColor);
        }
    }

    /// <summary>
    /// Adapts Refresh to the listener signature; the event's arguments are ignored since the
    /// position is read afresh from the stage.
    /// </summary>
    private void OnRefresh(List<object> args) => Refresh();
}
