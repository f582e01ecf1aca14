using System.Globalization;
using System.Text.Json.Serialization;
using Norvane.Engine.Assets;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions;

/// <summary>The base of every screenplay action: the enter, play, fast-forward, rewind and exit steps the story player drives.</summary>
/// <remarks>
/// Actions are shared assets: one object stands wherever its screenplay places it and keeps its run-time state
/// between visits of its program; each kind resets its own state in its enter and exit steps.
/// </remarks>
public abstract class ActionBase : Asset
{
    [Inject]
    private StageManager? stageManager = null;

    private bool shouldPlayAgain;
    private int shouldRewindCount;

    /// <summary>An inactive action is dropped when its screenplay is cut, and its verbs do nothing.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Seconds to wait before the action plays; 0 or below plays at once.</summary>
    public float Delay { get; set; } = -1f;

    /// <summary>Identity text of the action, shown in log lines.</summary>
    public string Guid { get; set; } = "";

    /// <summary>True from the start of <see cref="Play"/> to its end; the program reads it to tell whether it still plays.</summary>
    [JsonIgnore]
    public bool IsPlaying { get; internal set; }

    /// <summary>Editor aid: the action's duration plus its delay, each counted only above 0.</summary>
    [JsonIgnore]
    public float TotalDuration { get; private set; }

    /// <summary>On a break action: the next click replays this action instead of moving on.</summary>
    [JsonIgnore]
    public virtual bool ShouldPlayAgain
    {
        get => shouldPlayAgain;
        set => shouldPlayAgain = value;
    }

    /// <summary>On a break action: how many rewinds it absorbs (above 1: only it is rewound; 1: the whole program; 0: none).</summary>
    [JsonIgnore]
    public virtual int ShouldRewindCount
    {
        get => shouldRewindCount;
        set => shouldRewindCount = value;
    }

    /// <summary>How long the action's own play lasts, in seconds.</summary>
    [JsonIgnore]
    public virtual float ActionDuration
    {
        get => 0f;
        set { }
    }

    /// <summary>Whether the action closes its program when a screenplay is cut.</summary>
    [JsonIgnore]
    public virtual bool ProgramBreak => false;

    /// <summary>Authoring flag; the player does not read it.</summary>
    [JsonIgnore]
    public virtual bool FireAndForget => false;

    /// <summary>The stage manager, injected when the action's program is first entered.</summary>
    protected StageManager? StageManager => stageManager;

    private bool IsPerforming => stageManager is { IsPerforming: true };

    /// <summary>Plays the action after its delay; a source cancelled before or during the delay fast-forwards it instead.</summary>
    public async Task Play(CancellationTokenSource? cts)
    {
        if (!Active || !IsPerforming)
        {
            return;
        }
        IsPlaying = true;
        // Released however the play ends: a program whose action stayed playing could never be left by a click.
        try
        {
            if (cts is { IsCancellationRequested: true })
            {
                await FastForward();
                return;
            }
            if (Delay > 0f)
            {
                // Whole milliseconds, truncated.
                var milliseconds = (int)(Delay * 1000f);
                var cancelled = await FrameTask.Delay(milliseconds / 1000f, cancellation: cts?.Token ?? default).SuppressCancellationThrow();
                if (cancelled)
                {
                    await FastForward();
                    return;
                }
            }
            await CustomPlay(cts);
        }
        finally
        {
            IsPlaying = false;
        }
    }

    /// <summary>Puts the action's end state in place at once.</summary>
    /// <remarks>
    /// A failure ends the task as an async method's would (faulted, or cancelled by a cancellation); only an awaitable
    /// part that has not ended yet is awaited by an async method, since a restore fast-forwards thousands of actions.
    /// </remarks>
    public Task FastForward()
    {
        if (!Active || !IsPerforming)
        {
            return Task.CompletedTask;
        }
        // The level-Log channel, whose call and formatting are compiled out unless switched on: a restore fast-forwards
        // thousands of actions, and the stage channel would format each line only to drop it.
        DebugExtensions.ToLogStage_Normal(string.Format(CultureInfo.InvariantCulture, "fast forward <color=#63EF1D>{0}</color>:<color=#1CEEDC>{1}</color>", this, Guid));
        Task rest;
        try
        {
            CustomFastForward();
            rest = CustomFastForwardAsync();
        }
        catch (Exception failure)
        {
            IsPlaying = false;
            return Ended(failure);
        }
        if (rest.IsCompletedSuccessfully)
        {
            IsPlaying = false;
            return Task.CompletedTask;
        }
        return FinishFastForward(rest);
    }

    /// <summary>Undoes the action, restoring what it overwrote.</summary>
    public void Rewind()
    {
        if (!Active)
        {
            return;
        }
        DebugExtensions.ToLogStage_Normal(string.Format(CultureInfo.InvariantCulture, "rewind <color=#63EF1D>{0}</color>:<color=#1CEEDC>{1}</color>", this, Guid));
        try
        {
            CustomRewind();
        }
        finally
        {
            IsPlaying = false;
        }
    }

    private static Task Ended(Exception failure)
    {
        var ended = new TaskCompletionSource();
        if (failure is OperationCanceledException cancellation)
        {
            ended.SetCanceled(cancellation.CancellationToken);
        }
        else
        {
            ended.SetException(failure);
        }
        return ended.Task;
    }

    private async Task FinishFastForward(Task rest)
    {
        try
        {
            await rest;
        }
        finally
        {
            IsPlaying = false;
        }
    }

    /// <summary>Recomputes <see cref="TotalDuration"/>; the editor calls it when the asset's values are validated.</summary>
    public void ComputeTotalDuration() => TotalDuration = Math.Max(ActionDuration, 0f) + Math.Max(Delay, 0f);

    /// <summary>Clears what the action recorded at run time, so that each load of a stage meets it afresh.</summary>
    /// <remarks>When a stage is loaded, for every action its screenplays can reach, before its first program is entered.</remarks>
    public virtual void ResetRuntimeState()
    {
    }

    /// <remarks>On the first entry of the action's program, after its services are injected.</remarks>
    public virtual void OnEnter() => DebugExtensions.ToLogStage_Normal("OnEnter");

    /// <remarks>Whenever the action's program is left.</remarks>
    public virtual void OnExit() => DebugExtensions.ToLogStage_Normal("OnExit");

    /// <summary>The kind's own play; it decides itself what a cancelled source means once it runs.</summary>
    protected abstract Task CustomPlay(CancellationTokenSource? cts);

    /// <summary>Puts the kind's end state in place at once.</summary>
    protected abstract void CustomFastForward();

    /// <summary>The awaitable part of the kind's fast-forward.</summary>
    protected virtual Task CustomFastForwardAsync() => Task.CompletedTask;

    /// <summary>Undoes the kind's effect; the stage calls it directly on a choice when the story steps back out of a branch.</summary>
    protected internal abstract void CustomRewind();
}
