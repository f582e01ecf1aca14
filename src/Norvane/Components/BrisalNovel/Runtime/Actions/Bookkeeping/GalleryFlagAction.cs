using Norvane.Engine.Tasks;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace BrisalNovel.Actions.Bookkeeping;

/// <summary>Unlocks a gallery scene from the live story position, or ends the replay of that scene in gallery play.</summary>
public sealed class GalleryFlagAction : ActionBase
{
    /// <summary>Whether the flag opens the scene (unlock) or closes it (end of a replay).</summary>
    public enum GalleryFlagType
    {
        Begin = 0,
        End = 1,
    }

    public GalleryFlagType FlagType { get; set; }

    public int GalleryId { get; set; }

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (FlagType == GalleryFlagType.Begin)
        {
            Unlock();
        }
        else if (IsReplayEnd(out var manager))
        {
            await manager.FinishPerformingBehindTransition();
        }
    }

    protected override void CustomFastForward()
    {
        if (FlagType == GalleryFlagType.Begin)
        {
            Unlock();
        }
        else if (IsReplayEnd(out var manager))
        {
            manager.FinishPerformingBehindTransition().Forget();
        }
    }

    protected internal override void CustomRewind()
    {
    }

    // The record holds copies: the live list and map go on changing with the story and go away with the stage.
    private void Unlock()
    {
        if (StageManager?.GetCurrentStageContext() is not { } context)
        {
            return;
        }
        Stage.GameSettings.GalleryUnlocks[GalleryId] = new GalleryArchive
        {
            Id = GalleryId,
            Unlocked = true,
            StageId = context.StageId,
            BranchOptionIndex = new List<int>(context.BranchOptionIndex),
            BranchConditions = new Dictionary<string, int>(context.BranchConditions),
        };
    }

    private bool IsReplayEnd(out StageManager manager)
    {
        manager = StageManager!;
        return manager is { CurrentStage.PlayMode: Stage.PlayModes.Gallery }
            && manager.TargetGalleryArchive is { } target
            && target.Id == GalleryId;
    }
}
