namespace BrisalNovel.Actions.Flow;

/// <summary>Continues the current screenplay with another one: cutting appends that screenplay's actions instead of keeping this step.</summary>
/// <remarks>Without a screenplay it is an ordinary break that does nothing.</remarks>
public sealed class SingleBranchAction : ActionBase
{
    /// <summary>The screenplay whose actions follow the rest of the current one, or none.</summary>
    public Screenplays? Screenplays { get; set; }

    public override bool ProgramBreak => true;

    protected override Task CustomPlay(CancellationTokenSource? cts) => Task.CompletedTask;

    protected override void CustomFastForward()
    {
    }

    protected internal override void CustomRewind()
    {
    }
}
