using System.Text.Json.Serialization;
using BrisalNovel.Actions.Characters;

namespace Norvane.Scripts.Config;

/// <summary>The character viewer's choices for character 102: an adult age with clothes, a necklace and expressions.</summary>
/// <remarks>Option keys are member names of the character action's clothes and expressions; dynamic parts are worn over the cloth.</remarks>
public sealed class CharacterAppreciationConfig_Kesmir : CharacterAppreciationConfig_Base
{
    private CharacterAction_Kesmir? action;

    /// <inheritdoc/>
    [JsonIgnore]
    public override CharacterAction CharacterAction => Action;

    private CharacterAction_Kesmir Action => action ??= new CharacterAction_Kesmir { DisplayMode = CharacterAction.DisplayModes.Instant };

    /// <inheritdoc/>
    public override void AnalyzeData(CharacterAppreciationProcessData data)
    {
        var shown = Action;
        shown.CharacterGroup = BrisalNovel.Characters.CharacterGroups.Adult;
        shown.Cloth_Adult = Parse(Dressed(data.Cloth, data.Dynamic, "Body_A_"), Character_Clothes_Kesmir_Adult.Usual);
        shown.Expression_Adult = Parse(data.Expression, Character_Expressions_Kesmir_Adult.Idle);
    }
}
