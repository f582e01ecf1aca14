using System.Numerics;
using System.Text.Json.Serialization;
using BrisalNovel.Characters;

namespace BrisalNovel.Actions.Characters;

/// <summary>Shows or hides Ilvara (character 101), whose sprites exist for the adult and child look.</summary>
public sealed class CharacterAction_Ilvara : CharacterAction
{
    private const string LossFormat = "Ilvara character encounter sprite loss. {0}";

    public Character_Clothes_Ilvara_Adult Cloth_Adult { get; set; }

    public Character_Expressions_Ilvara_Adult Expression_Adult { get; set; }
    public Character_Clothes_Ilvara_Child Cloth_Child { get; set; }

    public Character_Expressions_Ilvara_Child Expression_Child { get; set; }

    [JsonIgnore]
    public override int Character_Id => 101;

    /// <remarks>On the first entry of the action's program: looks its sprites up once.</remarks>
    public override void OnEnter()
    {
        base.OnEnter();
        AnalyzeSpritesData(false);
    }

    public override void AnalyzeSpritesData(bool force)
    {
        if (!BeginAnalysis(force))
        {
            return;
        }
        switch (CharacterGroup)
        {
            case CharacterGroups.Adult:
                AnalyzeGroup(CharacterGroups.Adult,
                    () => Cloth_Adult == Character_Clothes_Ilvara_Adult.None ? null : "Body_A_" + MemberName(Cloth_Adult, nameof(Cloth_Adult)),
                    () => Expression_Adult == Character_Expressions_Ilvara_Adult.None ? (null, null) : ExpressionKeys("Exp_A_", MemberName(Expression_Adult, nameof(Expression_Adult))),
                    LossFormat);
                break;
            case CharacterGroups.Child:
                // The child's sprites are kept in the adult table.
                AnalyzeGroup(CharacterGroups.Adult,
                    () => Cloth_Child == Character_Clothes_Ilvara_Child.Usual ? "Body_Child_Usual" : null,
                    () => Expression_Child == Character_Expressions_Ilvara_Child.None ? (null, null) : ExpressionKeys("Exp_Child_", MemberName(Expression_Child, nameof(Expression_Child))),
                    LossFormat);
                break;
            default:
                throw new ArgumentOutOfRangeException(null, CharacterGroup, "The CharacterGroup is outside its enumeration.");
        }
    }

    public override Vector2 GetOffset() => OffsetOf(CharacterGroup);

    public override string ToString() => CharacterGroup switch
    {
        CharacterGroups.Adult => TextForm($"Cloth: {Cloth_Adult}", $"Exp: {Expression_Adult}"),
        CharacterGroups.Child => TextForm($"Cloth: {Cloth_Child}", $"Exp: {Expression_Child}"),
        _ => TextForm("", ""),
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
