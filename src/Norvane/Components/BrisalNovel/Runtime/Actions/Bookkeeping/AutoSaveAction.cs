using Norvane.Engine.Tasks;

namespace BrisalNovel.Actions.Bookkeeping;

/// <summary>Writes an auto save of the live position when played; skipping and restoring a save pass it by without saving.</summary>
public sealed class AutoSaveAction : ActionBase
{
    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        StageManager?.AutoSave().Forget();
        return Task.CompletedTask;
    }

    protected override void CustomFastForward()
    {
    }

    protected internal override void CustomRewind()
    {
    }
}
