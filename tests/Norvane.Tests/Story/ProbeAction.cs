using BrisalNovel.Actions;
using Norvane.Engine;
using Norvane.Engine.Tasks;

namespace Norvane.Tests.Story;

/// <summary>A screenplay action that writes every verb it receives, with the frame, to a shared journal.</summary>
internal sealed class ProbeAction : ActionBase
{
    private readonly List<string> journal;
    private readonly bool isBreak;

    public ProbeAction(string name, List<string> journal, bool isBreak = false)
    {
        Name = name;
        Guid = name;
        this.journal = journal;
        this.isBreak = isBreak;
    }

    /// <summary>Seconds its play lasts; a cancelled source ends it at once.</summary>
    public float PlaySeconds { get; init; }

    /// <summary>Its play runs its full time even when the source is cancelled.</summary>
    public bool Stubborn { get; init; }

    /// <summary>Thrown by its play.</summary>
    public Exception? Failure { get; init; }

    /// <summary>Thrown by its fast-forward.</summary>
    public Exception? FastForwardFailure { get; init; }

    /// <summary>Seconds the awaitable part of its fast-forward lasts.</summary>
    public float FastForwardSeconds { get; init; }

    /// <summary>Thrown by its rewind.</summary>
    public Exception? RewindFailure { get; init; }

    /// <summary>The source its last play received.</summary>
    public CancellationTokenSource? LastSource { get; private set; }

    public override bool ProgramBreak => isBreak;

    public override void OnEnter()
    {
        base.OnEnter();
        Write("enter");
    }

    public override void OnExit()
    {
        base.OnExit();
        Write("exit");
    }

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        LastSource = cts;
        Write("play");
        if (Failure is not null)
        {
            throw Failure;
        }
        if (PlaySeconds > 0f)
        {
            await FrameTask.Delay(PlaySeconds, cancellation: Stubborn ? default : cts?.Token ?? default).SuppressCancellationThrow();
        }
        Write("played");
    }

    protected override void CustomFastForward()
    {
        Write("ff");
        if (FastForwardFailure is not null)
        {
            throw FastForwardFailure;
        }
    }

    protected override Task CustomFastForwardAsync() => FastForwardSeconds > 0f ? FrameTask.Delay(FastForwardSeconds) : Task.CompletedTask;

    protected internal override void CustomRewind()
    {
        Write("rewind");
        if (RewindFailure is not null)
        {
            throw RewindFailure;
        }
    }

    private void Write(string verb) => journal.Add($"{Name} {verb} {EngineHost.Clock.FrameCount}");
}
