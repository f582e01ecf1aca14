using System.Text.Json.Serialization;

namespace BrisalNovel.Actions.Characters;

/// <summary>Shows or hides Varoth (character 103), whose sprites exist for the adult look.</summary>
public sealed class CharacterAction_Varoth : AdultCharacterAction<Character_Clothes_Varoth_Adult, Character_Expressions_Varoth_Adult>
{
    [JsonIgnore]
    public override int Character_Id => 103;

    protected override string LossFormat => "Varoth character encounter sprite loss. {0}";
}

/// <summary>The clothes of Varoth as an adult; each names a body sprite.</summary>
public enum Character_Clothes_Varoth_Adult
{
    None = 0,
    Usual = 1,
    Usual_Pigment = 2,
    Vest = 3,
    Vest_Pigment = 4,
}

/// <summary>The expressions of Varoth as an adult.</summary>
public enum Character_Expressions_Varoth_Adult
{
    None = 0,
    Idle = 1,
    Idle_Wink = 2,
    Worried = 3,
    Shocked = 4,
    Upset = 5,
    Dislike = 6,
    Dislike_Wink = 7,
    Doubt = 8,
    Laugh = 9,
    Smile = 10,
    Speak = 11,
    Shy = 12,
    Shy_Tongue = 13,
    Shy_Tongue_Wink = 14,
    Shy_Tongue_Wink_GazeAway = 15,
    Indifference = 16,
}
