using BrisalNovel;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;

namespace Norvane.Scripts.Module.Stage;

/// <summary>Owns the running stage: the point through which the program reaches the story, and the guard of the player's move-next.</summary>
/// <remarks>Main thread only. The constructor does nothing; the container fills the service fields.</remarks>
public sealed class StageManager
{
    [Inject]
    private IObjectResolver? container = null;

    private bool isPerforming;
    private bool isUnderConsideration;
    private bool isRegisterMoveNext;

    /// <summary>The choice prompt: the options to offer and the choice's cancellation source give the chosen option's branch index.</summary>
    /// <remarks>Dialogue views add their handler while enabled; the choice awaits the answer of the last handler added.</remarks>
    public event Func<List<BranchInfo>, CancellationTokenSource?, Task<int>>? OnChoices;

    /// <summary>The stage being played, or none.</summary>
    public Stage? CurrentStage { get; private set; }

    /// <summary>A stage exists and performs: screenplay actions play only then.</summary>
    public bool IsPerforming => EngineObject.Alive(CurrentStage) && isPerforming;

    /// <summary>The live story position while a stage performs, otherwise none.</summary>
    public StageContext? GetCurrentStageContext() => IsPerforming ? CurrentStage!.StageContext : null;

    /// <summary>The guarded player move-next: dropped unless a stage performs and no move is under way; one registered follow-up runs after it.</summary>
    public void MoveToNext() => MoveToNextGuarded().Forget();

    /// <summary>Queues one follow-up move-next for when the current one ends, however often it is called meanwhile.</summary>
    public void RegisterMoveToNext() => isRegisterMoveNext = true;

    /// <summary>Runs the queued follow-up now, for a choice answered outside the guarded move-next.</summary>
    public void CheckRegisterMoveToNext()
    {
        if (!isRegisterMoveNext)
        {
            return;
        }
        isRegisterMoveNext = false;
        MoveToNext();
    }

    /// <summary>Starts one rewind of the stage while it performs, without awaiting it.</summary>
    public void MoveToPrevious()
    {
        if (IsPerforming)
        {
            CurrentStage!.MoveToPrevious().Forget();
        }
    }

    /// <summary>Takes a stage made from its template over: initialises it, records its play mode, injects it and marks it performing.</summary>
    internal void Perform(Stage stage, Stage.PlayModes playMode)
    {
        CurrentStage = stage;
        stage.Init();
        stage.PlayMode = playMode;
        (container ?? throw new InvalidOperationException("The stage manager has not been injected.")).InjectGameObject(stage.GameObject);
        isPerforming = true;
    }

    /// <summary>Asks the choice prompt; fails when no view listens.</summary>
    internal Task<int> AskChoices(List<BranchInfo> options, CancellationTokenSource? cts) =>
        (OnChoices ?? throw new InvalidOperationException("No view answers the choice prompt.")).Invoke(options, cts);

    private async Task MoveToNextGuarded()
    {
        if (!IsPerforming || isUnderConsideration)
        {
            return;
        }
        isUnderConsideration = true;
        // Released however the move ends, so a failed move never blocks the clicks after it; a follow-up
        // registered by a failed move is dropped rather than left for a later click.
        try
        {
            await CurrentStage!.PlayerMoveToNext();
        }
        catch
        {
            isRegisterMoveNext = false;
            throw;
        }
        finally
        {
            isUnderConsideration = false;
        }
        if (isRegisterMoveNext)
        {
            isRegisterMoveNext = false;
            MoveToNext();
        }
    }
}
