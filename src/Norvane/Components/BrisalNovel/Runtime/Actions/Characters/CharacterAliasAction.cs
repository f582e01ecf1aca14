namespace BrisalNovel.Actions.Characters;

/// <summary>Binds or unbinds a speaker name to a character, so lines under that name highlight the character as speaking.</summary>
public sealed class CharacterAliasAction : ActionBase
{
    public enum Operations
    {
        Bind = 0,
        Unbind = 1,
    }

    public Operations Operation { get; set; }

    public int CharacterId { get; set; }

    /// <summary>The speaker-name text id.</summary>
    public int NameId { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Apply(Operation);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Apply(Operation);

    protected internal override void CustomRewind() => Apply(Operation == Operations.Bind ? Operations.Unbind : Operations.Bind);

    private void Apply(Operations operation)
    {
        if (StageManager?.CurrentStage is not { } stage)
        {
            return;
        }
        if (operation == Operations.Bind)
        {
            stage.BindCharacterAlias(NameId, CharacterId);
        }
        else
        {
            stage.UnbindCharacterAlias(NameId);
        }
    }
}
