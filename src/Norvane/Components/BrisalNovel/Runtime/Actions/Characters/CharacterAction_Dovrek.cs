using System.Text.Json.Serialization;
using BrisalNovel.Characters;

namespace BrisalNovel.Actions.Characters;

/// <summary>Shows or hides Dovrek (character 105), whose sprites exist for the child look.</summary>
public sealed class CharacterAction_Dovrek : StoryCharacterAction
{
    public Character_Clothes_Dovrek_Child Cloth_Child { get; set; }

    public Character_Expressions_Dovrek_Child Expression_Child { get; set; }

    [JsonIgnore]
    public override int Character_Id => 105;

    protected override string LossFormat => "Dovrek character encounter sprite loss. {0}";

    protected override GroupLook? LookOf(CharacterGroups group) => group == CharacterGroups.Child
        ? new(CharacterGroups.Child, Cloth_Child, Expression_Child,
            () => Cloth_Child switch
            {
                Character_Clothes_Dovrek_Child.None => null,
                Character_Clothes_Dovrek_Child.Usual => "Body_Child_Usual",
                _ => throw new ArgumentOutOfRangeException(null, Cloth_Child, "The Cloth_Child is outside its enumeration."),
            },
            () => Expression_Child switch
            {
                Character_Expressions_Dovrek_Child.None => (null, null),
                // The wink shows the idle face: there is no wink sprite of its own.
                Character_Expressions_Dovrek_Child.Idle_Wink => ("Exp_Child_Idle", null),
                _ => ExpressionKeys("Exp_Child_", MemberName(Expression_Child, nameof(Expression_Child))),
            })
        : null;
}

/// <summary>The clothes of Dovrek as a child.</summary>
public enum Character_Clothes_Dovrek_Child
{
    None = 0,
    Usual = 1,
}

/// <summary>The expressions of Dovrek as a child.</summary>
public enum Character_Expressions_Dovrek_Child
{
    None = 0,
    Idle = 1,
    Idle_Wink = 2,
    Shocked = 3,
    Doubt = 4,
    Laugh = 5,
    Smile = 6,
    Speak = 7,
}
