using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Characters;

/// <summary>
/// The base of the actions that bind a text id and a character in one of the stage's tables, or take the binding
/// away: play and fast-forward apply the operation, rewind the other one.
/// </summary>
/// <typeparam name="TOperation">The kind's own operations: its member 0 binds, its member 1 takes the binding away.</typeparam>
public abstract class StageBindingAction<TOperation> : ActionBase
    where TOperation : struct, Enum
{
    public TOperation Operation { get; set; }

    public int CharacterId { get; set; }

    /// <summary>The text id bound to the character.</summary>
    public int NameId { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Apply(Binds(Operation));
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Apply(Binds(Operation));

    protected internal override void CustomRewind() => Apply(!IsBind(Operation));

    /// <summary>Binds <see cref="NameId"/> and <see cref="CharacterId"/> in the kind's table.</summary>
    protected abstract void Bind(Stage stage);

    /// <summary>Takes the kind's binding away.</summary>
    protected abstract void Unbind(Stage stage);

    private static bool IsBind(TOperation operation) => EqualityComparer<TOperation>.Default.Equals(operation, default);

    private static bool Binds(TOperation operation) =>
        Enum.IsDefined(operation) ? IsBind(operation) : throw new ArgumentOutOfRangeException(nameof(operation), operation, null);

    private void Apply(bool bind)
    {
        if (StageManager?.CurrentStage is not { } stage)
        {
            return;
        }
        if (bind)
        {
            Bind(stage);
        }
        else
        {
            Unbind(stage);
        }
    }
}
