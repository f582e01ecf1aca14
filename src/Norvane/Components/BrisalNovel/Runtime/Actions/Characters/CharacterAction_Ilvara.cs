using System.Text.Json.Serialization;
using BrisalNovel.Characters;

namespace BrisalNovel.Actions.Characters;

/// <summary>Shows or hides Ilvara (character 101), whose sprites exist for the adult and child look.</summary>
public sealed class CharacterAction_Ilvara : StoryCharacterAction
{
    public Character_Clothes_Ilvara_Adult Cloth_Adult { get; set; }

    public Character_Expressions_Ilvara_Adult Expression_Adult { get; set; }

    public Character_Clothes_Ilvara_Child Cloth_Child { get; set; }

    public Character_Expressions_Ilvara_Child Expression_Child { get; set; }

    [JsonIgnore]
    public override int Character_Id => 101;

    protected override string LossFormat => "Ilvara character encounter sprite loss. {0}";

    protected override GroupLook? LookOf(CharacterGroups group) => group switch
    {
        CharacterGroups.Adult => AdultLook(Cloth_Adult, Expression_Adult),
        // The child's sprites are kept in the adult table.
        CharacterGroups.Child => new(CharacterGroups.Adult, Cloth_Child, Expression_Child,
            () => Cloth_Child == Character_Clothes_Ilvara_Child.Usual ? "Body_Child_Usual" : null,
            () => Expression_Child == Character_Expressions_Ilvara_Child.None ? (null, null) : ExpressionKeys("Exp_Child_", MemberName(Expression_Child, nameof(Expression_Child)))),
        _ => null,
    };
}

/// <summary>The clothes of Ilvara as an adult; each names a body sprite.</summary>
public enum Character_Clothes_Ilvara_Adult
{
    None = 0,
    Usual = 1,
    Usual_Choker = 2,
    Shirt = 3,
    Shirt_Choker = 4,
}

/// <summary>The expressions of Ilvara as an adult.</summary>
public enum Character_Expressions_Ilvara_Adult
{
    None = 0,
    Idle = 1,
    Idle_Wink = 2,
    Blue = 3,
    Cry = 4,
    Dislike = 5,
    Dislike_Serious = 6,
    Doubt = 7,
    Laugh = 8,
    Shocked = 9,
    Shy = 10,
    Shy_GazeAway = 11,
    Smile = 12,
    Speak = 13,
    Surprised = 14,
    Indifference = 15,
}

/// <summary>The clothes of Ilvara as a child.</summary>
public enum Character_Clothes_Ilvara_Child
{
    None = 0,
    Usual = 1,
}

/// <summary>The expressions of Ilvara as a child.</summary>
public enum Character_Expressions_Ilvara_Child
{
    None = 0,
    Idle = 1,
    Idle_Wink = 2,
    Doubt = 3,
    Laugh = 4,
    Smile = 5,
    Speak = 6,
    Surprised = 7,
    Terrified = 8,
    TerrifiedExtremely = 9,
}
