using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Characters;

/// <summary>Binds a speaker name to a character, so that lines spoken under the name show the character's dialogue avatar, or takes the binding away.</summary>
public sealed class AvatarBindAction : StageBindingAction<AvatarBindAction.Operations>
{
    /// <summary>What the action does to the binding.</summary>
    public enum Operations
    {
        Bind = 0,
        Unbind = 1,
    }

    protected override void Bind(Stage stage) => stage.BindAvatar(NameId, CharacterId);

    protected override void Unbind(Stage stage) => stage.UnbindAvatar(NameId);
}
