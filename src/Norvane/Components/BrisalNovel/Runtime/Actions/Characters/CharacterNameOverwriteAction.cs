using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Characters;

/// <summary>Gives a character another displayed name on the stage, or takes that name away.</summary>
public sealed class CharacterNameOverwriteAction : StageBindingAction<CharacterNameOverwriteAction.Operations>
{
    /// <summary>What the action does to the character's name.</summary>
    public enum Operations
    {
        Overwrite = 0,
        Cancel = 1,
    }

    protected override void Bind(Stage stage) => stage.OverwriteCharacterName(CharacterId, NameId);

    protected override void Unbind(Stage stage) => stage.CancelOverwriteCharacterName(CharacterId);
}
