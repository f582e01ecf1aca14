using System.Text.Json.Serialization;

namespace BrisalNovel.Actions.Characters;

/// <summary>Shows or hides Ternaul (character 104), whose sprites exist for the adult look.</summary>
public sealed class CharacterAction_Ternaul : AdultCharacterAction<Character_Clothes_Ternaul_Adult, Character_Expressions_Ternaul_Adult>
{
    [JsonIgnore]
    public override int Character_Id => 104;

    protected override string LossFormat => "Ternaul character encounter sprite loss. {0}";
}

/// <summary>The clothes of Ternaul as an adult; each names a body sprite.</summary>
public enum Character_Clothes_Ternaul_Adult
{
    None = 0,
    Usual = 1,
    Usual_Camera = 2,
    Shirt = 3,
    Shirt_Camera = 4,
}

/// <summary>The expressions of Ternaul as an adult.</summary>
public enum Character_Expressions_Ternaul_Adult
{
    None = 0,
    Idle = 1,
    Idle_Wink = 2,
    Sad_LookDown = 3,
    Sad_LookUp = 4,
    Shocked_Small = 5,
    Shocked_Big = 6,
    Dislike = 7,
    Doubt = 8,
    Laugh = 9,
    Smile = 10,
    Complacent = 11,
    Speak = 12,
    Shy = 13,
    Shy_Wink = 14,
    Indifference = 15,
}
