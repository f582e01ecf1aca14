namespace BrisalNovel.Actions.Characters;

/// <summary>Binds a speaker name to a character, so that lines spoken under the name show the character's dialogue avatar, or takes the binding away.</summary>
public sealed class AvatarBindAction : ActionBase
{
    /// <summary>What the action does to the binding.</summary>
    public enum Operations
    {
        Bind = 0,
        Unbind = 1,
    }

    public Operations Operation { get; set; }

    /// <summary>The speaker name's text id.</summary>
    public int NameId { get; set; }

    public int CharacterId { get; set; }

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
        switch (operation)
        {
            case Operations.Bind:
                stage.BindAvatar(NameId, CharacterId);
                break;
            case Operations.Unbind:
                stage.UnbindAvatar(NameId);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }
}
