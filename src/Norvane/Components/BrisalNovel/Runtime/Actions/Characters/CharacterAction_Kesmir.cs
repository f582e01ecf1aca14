using System.Text.Json.Serialization;

namespace BrisalNovel.Actions.Characters;

/// <summary>Shows or hides Kesmir (character 102), whose sprites exist for the adult look.</summary>
public sealed class CharacterAction_Kesmir : AdultCharacterAction<Character_Clothes_Kesmir_Adult, Character_Expressions_Kesmir_Adult>
{
    [JsonIgnore]
    public override int Character_Id => 102;

    protected override string LossFormat => "Kesmir character encounter sprite loss. {0}";
}

/// <summary>The clothes of Kesmir as an adult; each names a body sprite.</summary>
public enum Character_Clothes_Kesmir_Adult
{
    None = 0,
    Usual = 1,
    Usual_Necklace = 2,
    Shirt = 3,
    Shirt_Necklace = 4,
    HalfNaked = 5,
}

/// <summary>The expressions of Kesmir as an adult.</summary>
public enum Character_Expressions_Kesmir_Adult
{
    None = 0,
    Idle = 1,
    Idle_Wink = 2,
    Worried = 3,
    BitterSmile = 4,
    Shocked = 5,
    Sad = 6,
    Cry = 7,
    Surprised = 8,
    Disliked = 9,
    Doubt = 10,
    Laugh = 11,
    Smile = 12,
    Speak = 13,
    Shy = 14,
    Shy_GazeAway = 15,
    Shy_GazeAway_Smile = 16,
    Indifference = 17,
}
