/*
 * Turns the chosen clothes and expression of one character into sprite keys and has them looked
 * up. Entering the program calls AnalyzeSpritesData, which asks BeginAnalysis whether to go on and
 * then picks the work by CharacterGroup. Only the adult group leads to AnalyzeGroup, which
 * receives one delegate for the body key and one for the expression keys. The two enums below
 * supply the member names those keys are built from.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using BrisalNovel.Characters;

namespace BrisalNovel.Actions;

/// <summary>Shows or hides Kesmir (character 102), whose sprites exist for the adult look.</summary>
public sealed class CharacterAction_Kesmir : CharacterAction
{
    private const string LossFormat = "Kesmir character encounter sprite loss. {0}";

    public Character_Clothes_Kesmir_Adult Cloth_Adult { get; set; }

    public Character_Expressions_Kesmir_Adult Expression_Adult { get; set; }

    [JsonIgnore]
    public override int Character_Id => 102;

    /// <remarks>On the first entry of the action's program: looks its sprites up once.</remarks>
    public override void OnEnter()
    {
        base.OnEnter();
        // Passing false leaves it to BeginAnalysis to decide whether a lookup is still due.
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
                // The body key is "Body_A_" joined to the text MemberName gives for the cloth, so
                // renaming an enum member can change which sprite is asked for. None gives a null
                // key instead, and the expression is decided separately.
                AnalyzeGroup(CharacterGroups.Adult,
                    () => Cloth_Adult == Character_Clothes_Kesmir_Adult.None ? null : "Body_A_" + MemberName(Cloth_Adult, nameof(Cloth_Adult)),
                    () => Expression_Adult == Character_Expressions_Kesmir_Adult.None ? (null, null) : ExpressionKeys("Exp_A_", MemberName(Expression_Adult, nameof(Expression_Adult))),
                    LossFormat);
                break;
            case CharacterGroups.Child:
                break;
            default:
                // A group outside Adult and Child is an error, whereas Child is accepted and looks
                // nothing up.
                throw new ArgumentOutOfRangeException(nameof(CharacterGroup), CharacterGroup, null);
        }
    }

    public override Vector2 GetOffset() => OffsetOf(CharacterGroup);

    public override string ToString() =>
        CharacterGroup == CharacterGroups.Adult ? TextForm($"Cloth: {Cloth_Adult}", $"Exp: {Expression_Adult}") : TextForm("", "");
}

/// <summary>The clothes of Kesmir as an adult; each names a body sprite.</summary>
public enum Character_Clothes_Kesmir_Adult
{
    /// <summary>
    /// The default of an unset Cloth_Adult, for which no body key is built.
    /// </summary>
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
