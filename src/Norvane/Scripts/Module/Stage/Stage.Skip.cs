using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.Time;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Module.Stage;

// Skip mode, a loop of fast-forwarding moves, and auto mode, a per-frame count towards the next move.
public sealed partial class Stage
{
    private const float SkipIntervalSeconds = 0.05f;

    [Inject]
    private GameplayControlsManager? gameplayControlsManager = null;

    private float autoElapseSeconds;
    private bool skipLoopRunning;
    private bool autoState;
    private bool autoEndPending = true;

    /// <summary>Skip mode is on; the skip loop runs while it stays on and reads it at the start of every pass.</summary>
    public bool SkipState { get; set; }

    /// <summary>Auto mode is on.</summary>
    public bool AutoState
    {
        get => autoState;
        set
        {
            autoEndPending |= autoState && !value;
            autoState = value;
        }
    }

    /// <summary>Fast-forwards program after program, 0.05 s apart, until a stop rule, the player or the step limit ends it; 0 or less is no limit.</summary>
    /// <remarks>The caller sets <see cref="SkipState"/> first. A start while a loop is still running leaves that loop in charge.</remarks>
    public async Task PlayerSkip(int steps)
    {
        if (skipLoopRunning)
        {
            return;
        }
        skipLoopRunning = true;
        AutoState = false;
        EventManager.Fire(EventEnum.Player_Skip_Begin);
        try
        {
            var moves = 0;
            while (SkipState && PerformsHere)
            {
                var receipt = await MoveForward(MoveNextType.PlayerSkip);
                if (receipt == ReceiptType.Branch)
                {
                    // The follow-up registered by the choice enters the chosen branch now, also when the step
                    // limit ends the loop here; left queued it would add a move to the player's next click.
                    StageManager.CheckRegisterMoveToNext();
                }
                if (steps >= 1)
                {
                    // Compared before it grows: a limit of n stops after n + 1 moves.
                    if (moves >= steps)
                    {
                        SkipState = false;
                        break;
                    }
                    moves++;
                }
                var skipType = GameSettings.PlayerSkipType;
                switch (receipt)
                {
                    case ReceiptType.Branch:
                        SkipState = skipType.HasFlag(PlayerSkipType.AfterChoices);
                        break;
                    case ReceiptType.Transition when !skipType.HasFlag(PlayerSkipType.Transitions):
                        SkipState = false;
                        break;
                    case ReceiptType.Failed:
                        SkipState = false;
                        break;
                }
                if (receipt == ReceiptType.Failed)
                {
                    break;
                }
                if (!skipType.HasFlag(PlayerSkipType.UnseenText) && !NextProgramHasPassedThrough)
                {
                    SkipState = false;
                }
                if (SkipState)
                {
                    await FrameTask.Delay(SkipIntervalSeconds);
                }
            }
        }
        finally
        {
            skipLoopRunning = false;
            EventManager.Fire(EventEnum.Player_Skip_Stop);
        }
    }

    /// <remarks>Every frame after the updates: the auto step.</remarks>
    protected override void LateUpdate() => ProcessAuto();

    // The loops that move the story by themselves stop once this stage no longer performs.
    private bool PerformsHere => stageManager is { IsPerforming: true } && stageManager.CurrentStage == this;

    private void ProcessAuto()
    {
        // A stage not yet taken over by the manager has nothing to count.
        if (!isInit || eventManager is null)
        {
            return;
        }
        var track = CurrentTrack;
        if (!AutoState || track.CurrentProgram is { IsBranch: true } || !track.HasNextProgram)
        {
            AutoState = false;
            // Told once for each end, and once when the stage starts counting, rather than every frame it stays off.
            if (autoEndPending)
            {
                autoEndPending = false;
                EventManager.Fire(EventEnum.Player_Auto_End);
            }
            return;
        }
        if (!track.IsPlaying && InputEnabled)
        {
            autoElapseSeconds += GameTime.DeltaTime;
            if (autoElapseSeconds >= GameSettings.AutoElapseSeconds)
            {
                StageManager.MoveToNext();
                autoElapseSeconds = 0f;
            }
        }
        else
        {
            autoElapseSeconds = 0f;
        }
    }

    private bool InputEnabled =>
        (gameplayControlsManager ?? throw new InvalidOperationException($"The stage {Id} has not been injected.")).InputEnabled;
}
