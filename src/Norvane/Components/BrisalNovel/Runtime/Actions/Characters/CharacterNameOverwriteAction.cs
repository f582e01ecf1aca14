namespace BrisalNovel.Actions.Characters;

/// <summary>Gives a character another displayed name on the stage, or takes that name away.</summary>
public sealed class CharacterNameOverwriteAction : ActionBase
{
    /// <summary>What the action does to the character's name.</summary>
    public enum Operations
    {
        Overwrite = 0,
        Cancel = 1,
    }

    public Operations Operation { get; set; }

    public int CharacterId { get; set; }

    /// <summary>The text id of the name to show.</summary>
    public int NameId { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Apply(Operation);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Apply(Operation);

    protected internal override void CustomRewind() => Apply(Operation == Operations.Overwrite ? Operations.Cancel : Operations.Overwrite);

    private void Apply(Operations operation)
    {
        if (StageManager?.CurrentStage is not { } stage)
        {
            return;
        }
        switch (operation)
        {
            case Operations.Overwrite:
                stage.OverwriteCharacterName(CharacterId, NameId);
                break;
            case Operations.Cancel:
                stage.CancelOverwriteCharacterName(CharacterId);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }
}
