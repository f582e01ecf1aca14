using System.Text.Json.Serialization;
using Norvane.Engine;
using Norvane.Engine.Tasks;

namespace Norvane.NodeEditor.Runtime;

/// <summary>A timed pause that heads a group of its node: the group starts when the wait has run out or was cut short.</summary>
[DialogueEventPath("Pause/Pause")]
public sealed class PauseEvent : DialogueEvent
{
    // The node's shared source: stopping or skipping the pause ends every wait of the node.
    private CancellationTokenSource? cts;
    private bool completed;

    /// <summary>Seconds of scaled time to wait; 0 or below does not wait.</summary>
    [DialogueEventInspectorGroup("Pause", true, 19)]
    public float PauseDuration { get; set; } = -1f;

    public override float EventDuration => PauseDuration;

    public override bool DisplayFullHeaderColor => true;

    /// <summary>True once the wait has run out or was cut short, or while the source it waits on is cancelled.</summary>
    [JsonIgnore]
    public bool Completed => completed || cts is { IsCancellationRequested: true };

    public override void OnExit()
    {
        base.OnExit();
        cts = null;
        completed = false;
    }

    protected override async Task CustomPlay(CancellationTokenSource? source)
    {
        if (PauseDuration <= 0f || completed)
        {
            return;
        }
        cts = source;
        if (source is { IsCancellationRequested: true })
        {
            return;
        }
        try
        {
            var milliseconds = (int)(PauseDuration * 1000f);
            var cancelled = await FrameTask.Delay(milliseconds / 1000f, cancellation: source?.Token ?? default).SuppressCancellationThrow();
            if (!cancelled)
            {
                EngineHost.Log.Write("after Pause delay");
            }
        }
        finally
        {
            if (Entered)
            {
                completed = true;
            }
        }
    }

    protected override void CustomStop() => Cancel();

    protected override void CustomSkipToTheEnd() => Cancel();

    // The node disposes its source on exit, after cancelling it; a cancelled source is never cancelled again.
    private void Cancel()
    {
        if (cts is { IsCancellationRequested: false })
        {
            cts.Cancel();
        }
    }
}
