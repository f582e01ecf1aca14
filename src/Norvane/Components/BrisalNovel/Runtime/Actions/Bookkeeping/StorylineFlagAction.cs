using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace BrisalNovel.Actions.Bookkeeping;

/// <summary>Unlocks a storyline from the live story position; nothing undoes it.</summary>
public sealed class StorylineFlagAction : ActionBase
{
    public int StorylineId { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Unlock();
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Unlock();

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
        Stage.GameSettings.StorylineUnlocks[StorylineId] = new StorylineArchive
        {
            Id = StorylineId,
            Unlocked = true,
            StageId = context.StageId,
            BranchOptionIndex = new List<int>(context.BranchOptionIndex),
            BranchConditions = new Dictionary<string, int>(context.BranchConditions),
        };
    }
}
