using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Characters;

/// <summary>Binds or unbinds a speaker name to a character, so lines under that name highlight the character as speaking.</summary>
public sealed class CharacterAliasAction : StageBindingAction<CharacterAliasAction.Operations>
{
    /// <summary>What the action does to the alias.</summary>
    public enum Operations
    {
        Bind = 0,
        Unbind = 1,
    }

    protected override void Bind(Stage stage) => stage.BindCharacterAlias(NameId, CharacterId);

    protected override void Unbind(Stage stage) => stage.UnbindCharacterAlias(NameId);
}
