using System.Text.Json.Serialization;
using Norvane.Engine;
using Norvane.Engine.Tasks;

namespace BrisalNovel.Actions.Flow;

/// <summary>A timed pause that heads a group of its program: the group starts when the wait has run out or was cut short.</summary>
public sealed class PauseAction : ActionBase
{
    // The source of the last wait: the program's own.
    private CancellationTokenSource? waitSource;
    private bool completed;
    private bool entered;

    /// <summary>Seconds of scaled time to wait; 0 or below does not wait.</summary>
    public float PauseDuration { get; set; } = -1f;

    public override float ActionDuration => PauseDuration;

    /// <summary>True once the wait has run out or been cancelled, or while the source it waits on is cancelled.</summary>
    [JsonIgnore]
    public bool Completed => completed || waitSource is { IsCancellationRequested: true };

    public override void OnEnter()
    {
        base.OnEnter();
        entered = true;
    }

    public override void OnExit()
    {
        base.OnExit();
        waitSource = null;
        completed = false;
        entered = false;
    }

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (PauseDuration <= 0f || completed || cts is { IsCancellationRequested: true })
        {
            return;
        }
        waitSource = cts;
        var cancelled = await FrameTask.Delay(PauseDuration, cancellation: cts?.Token ?? default).SuppressCancellationThrow();
        if (!cancelled)
        {
            EngineHost.Log.Write("after Pause delay");
        }
        if (entered)
        {
            completed = true;
        }
    }

    // The stored source is the program's own, so every action of the program waiting on it ends its wait too.
    // A source the program has disposed was cancelled first, so it is never cancelled again here.
    protected override void CustomFastForward()
    {
        if (waitSource is { IsCancellationRequested: false })
        {
            waitSource.Cancel();
        }
    }

    protected internal override void CustomRewind()
    {
    }
}
