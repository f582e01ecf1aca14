using BrisalNovel;
using BrisalNovel.Actions.Bookkeeping;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Injection;
using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Module.Stage;

// The restore of a save and the gallery and storyline replays: the fresh stage fast-forwards program after program
// up to the saved position (or the replayed entry's flag), answering each choice on the way from the saved branch indices.
public sealed partial class Stage
{
    [Inject]
    private PlayerSettingsManager? playerSettingsManager = null;

    [Inject]
    private IDebugLogger? debugLogger = null;

    /// <summary>A restore is replaying the story; the player's moves are dropped meanwhile.</summary>
    public bool IsRestoring { get; private set; }

    /// <summary>Replays the screenplay in fast-forward up to the archive's position; an archive of the older format is replayed by counting steps and then saved again with the live position.</summary>
    /// <remarks>Right after the stage was loaded in normal play. Ends with <c>Stage_Loaded</c> unless given no archive.</remarks>
    public async Task LoadArchive(PlayerArchive? archive)
    {
        if (archive is null)
        {
            return;
        }
        if (!ArchiveFormat.IsCountedSteps(archive))
        {
            DebugLogger.LogDebug("LoadArchiveCore");
            await Restore(new ArchiveLoadingProgression(archive, StageContext, GameSettings.LanguageEnum));
            return;
        }
        DebugLogger.LogDebug("LoadArchiveCore_2_1");
        // A restore cut short by an unload holds a partial position, which must not replace the saved one.
        if (!await Restore(new ArchiveLoadingProgression_2_1(archive)))
        {
            return;
        }
        ArchiveFormat.UpgradeFromCountedSteps(archive, StageContext.ToPosition());
        // A failed write is logged by the save; the restored story goes on regardless.
        PlayerSettingsManager.SavePlayerArchive(archive, autoSetTime: true);
    }

    /// <summary>Replays the screenplay in fast-forward, taking the saved choices, up to the program that holds the flag of the gallery scene.</summary>
    /// <remarks>Right after the stage was loaded in gallery play. Ends with <c>Stage_Loaded</c> unless given no archive.</remarks>
    public async Task LoadGallery(GalleryArchive? archive)
    {
        if (archive is not null)
        {
            await Restore(new GalleryLoadingProgression(archive, this));
        }
    }

    /// <summary>Replays the screenplay in fast-forward, taking the saved choices, up to the program that holds the flag of the storyline.</summary>
    /// <remarks>Right after the stage was loaded in normal play. Ends with <c>Stage_Loaded</c> unless given no archive.</remarks>
    public async Task LoadStoryline(StorylineArchive? archive)
    {
        if (archive is not null)
        {
            await Restore(new StorylineLoadingProgression(archive, this));
        }
    }

    private IDebugLogger DebugLogger => debugLogger ?? throw new InvalidOperationException($"The stage {Id} has not been injected.");

    private PlayerSettingsManager PlayerSettingsManager =>
        playerSettingsManager ?? throw new InvalidOperationException($"The stage {Id} has not been injected.");

    // False when the stage stopped performing before the restore ended.
    private async Task<bool> Restore(LoadingProgression progression)
    {
        IsRestoring = true;
        try
        {
            while (PerformsHere)
            {
                if (progression.IsLast || !CurrentTrack.HasNextProgram)
                {
                    break;
                }
                if (!await AdvanceLoading(progression))
                {
                    break;
                }
            }
        }
        finally
        {
            IsRestoring = false;
        }
        if (!PerformsHere)
        {
            return false;
        }
        EventManager.Fire(EventEnum.Stage_Loaded);
        return true;
    }

    // One restore step; false when the restore ends here (nothing left, or a choice handed to the player). A move
    // that ends at once, as a fast-forward's nearly always does, is taken up without an async method of its own.
    private ValueTask<bool> AdvanceLoading(LoadingProgression progression)
    {
        var move = MoveForward(MoveNextType.LoadArchive);
        return move.IsCompletedSuccessfully ? new ValueTask<bool>(TakeLoadingMove(progression, move.Result)) : AwaitLoadingMove(progression, move);
    }

    private async ValueTask<bool> AwaitLoadingMove(LoadingProgression progression, ValueTask<ReceiptType> move) =>
        TakeLoadingMove(progression, await move);

    private bool TakeLoadingMove(LoadingProgression progression, ReceiptType receipt)
    {
        if (receipt == ReceiptType.Failed)
        {
            return false;
        }
        progression.CountMove();
        if (receipt != ReceiptType.Branch)
        {
            return true;
        }
        var choice = CurrentTrack.CurrentProgram?.Actions[0] as BranchAction
            ?? throw new InvalidOperationException($"The choice program of the stage {Id} does not begin with a choice.");
        if (progression.LeavesTargetChoiceToPlayer && progression.IsLast)
        {
            HandOverChoice();
            return false;
        }
        if (choice.BranchInfos.Count == 0)
        {
            DebugExtensions.ToLogStage($"The choice {choice.Guid} has no options to restore; it is left to the player", LogLevel.Error);
            HandOverChoice();
            return false;
        }
        DebugExtensions.ToLogStage(progression.BranchLog, LogLevel.Log);
        choice.OnEnter();
        var option = progression.TakeOption(choice.BranchInfos);
        choice.OnFastForward(option);
        StageContext.BranchOptionIndex.Add(option.BranchIndex);
        JumpIntoBranch(option);
        return true;
    }

    // The target is reached on a choice: the restore is over, and the player answers it; the follow-up move then
    // enters the chosen branch.
    private void HandOverChoice()
    {
        IsRestoring = false;
        ProcessLastBranch().Forget();
    }

    private async Task ProcessLastBranch()
    {
        await ProcessBranch();
        StageManager.CheckRegisterMoveToNext();
    }

    // The saved branch indices with a read position, and when the restore has reached its target.
    private abstract class LoadingProgression
    {
        private readonly IReadOnlyList<int> branchOptionIndex;
        private int optionListIndex;

        protected LoadingProgression(IReadOnlyList<int>? branchOptionIndex) => this.branchOptionIndex = branchOptionIndex ?? Array.Empty<int>();

        public abstract bool IsLast { get; }

        /// <summary>A choice met at the target waits for the player instead of taking a saved option.</summary>
        public virtual bool LeavesTargetChoiceToPlayer => true;

        public virtual string BranchLog => "Load Archive Skip to branch";

        public virtual void CountMove()
        {
        }

        /// <summary>The next saved index, or -1 when the list has run out.</summary>
        public int GetBranchOptionIndex() =>
            optionListIndex >= 0 && optionListIndex < branchOptionIndex.Count ? branchOptionIndex[optionListIndex++] : -1;

        /// <summary>The option of the next saved index: the one with that branch index, else the one at that position (clamped to the list).</summary>
        public BranchInfo TakeOption(List<BranchInfo> options)
        {
            var saved = GetBranchOptionIndex();
            return options.Find(option => option.BranchIndex == saved)
                ?? options[saved < 0 ? 0 : Math.Min(saved, options.Count - 1)];
        }
    }

    private sealed class ArchiveLoadingProgression : LoadingProgression
    {
        private readonly StageContext context;
        private readonly bool languageDiff;

        public ArchiveLoadingProgression(PlayerArchive archive, StageContext context, LanguageEnum language)
            : base(archive.BranchOptionIndex)
        {
            TargetLogicStep = archive.LogicStep;
            TargetProgramStep = archive.ProgramStep;
            this.context = context;
            languageDiff = archive.Language != language;
        }

        public int TargetLogicStep { get; }

        public int TargetProgramStep { get; }

        // In another language a line may have another number of pages, so only the program is reached.
        public override bool IsLast =>
            context.LogicStep >= TargetLogicStep && (languageDiff || context.ProgramStep >= TargetProgramStep);
    }

    private sealed class ArchiveLoadingProgression_2_1 : LoadingProgression
    {
        public ArchiveLoadingProgression_2_1(PlayerArchive archive)
            : base(archive.BranchOptionIndex) => MaxSteps = archive.Step;

        public int Step { get; private set; }

        public int MaxSteps { get; }

        public override bool IsLast => Step >= MaxSteps;

        public override void CountMove() => Step++;
    }

    // A replay ends once the current program's first gallery flag is the scene's; every choice on the way takes its saved option.
    private sealed class GalleryLoadingProgression(GalleryArchive archive, Stage stage) : LoadingProgression(archive.BranchOptionIndex)
    {
        public override bool IsLast =>
            stage.CurrentTrack.CurrentProgram is { } program && program.TryGetAction<GalleryFlagAction>(out var flag) && flag.GalleryId == archive.Id;

        public override bool LeavesTargetChoiceToPlayer => false;

        public override string BranchLog => "Load Gallery Skip to branch";
    }

    // As the gallery replay, with the storyline's flag.
    private sealed class StorylineLoadingProgression(StorylineArchive archive, Stage stage) : LoadingProgression(archive.BranchOptionIndex)
    {
        public override bool IsLast =>
            stage.CurrentTrack.CurrentProgram is { } program && program.TryGetAction<StorylineFlagAction>(out var flag) && flag.StorylineId == archive.Id;

        public override bool LeavesTargetChoiceToPlayer => false;

        public override string BranchLog => "Load Storyline Skip to branch";
    }
}
