using System.Text.Json.Serialization;
using BrisalNovel.Actions.Characters;
using BrisalNovel.Characters;

namespace Norvane.Scripts.Config;

/// <summary>The character viewer's choices for character 101: an adult age with clothes, a choker and expressions, and a child age in its one cloth.</summary>
/// <remarks>Option keys are member names of the character action's clothes and expressions; dynamic parts are worn over the cloth.</remarks>
public sealed class CharacterAppreciationConfig_Ilvara : CharacterAppreciationConfig_Base
{
    private CharacterAction_Ilvara? action;

    /// <inheritdoc/>
    [JsonIgnore]
    public override CharacterAction CharacterAction => Action;

    private CharacterAction_Ilvara Action => action ??= new CharacterAction_Ilvara { DisplayMode = CharacterAction.DisplayModes.Instant };

    /// <inheritdoc/>
    public override void AnalyzeData(CharacterAppreciationProcessData data)
    {
        var shown = Action;
        shown.CharacterGroup = GroupOf(data.Age);
        if (shown.CharacterGroup == CharacterGroups.Child)
        {
            shown.Cloth_Child = Parse(data.Cloth, Character_Clothes_Ilvara_Child.Usual);
            shown.Expression_Child = Parse(data.Expression, Character_Expressions_Ilvara_Child.Idle);
            return;
        }
        shown.Cloth_Adult = Parse(Dressed(data.Cloth, data.Dynamic, "Body_A_"), Character_Clothes_Ilvara_Adult.Usual);
        shown.Expression_Adult = Parse(data.Expression, Character_Expressions_Ilvara_Adult.Idle);
    }
}
