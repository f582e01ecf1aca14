/*
 * Prepares the sprites of character 103 when its program is first entered. AnalyzeSpritesData can
 * also be called with force, and BeginAnalysis weighs that flag before anything is looked up. The
 * adult group then builds its keys from the names of the enum members declared below, and the
 * child group has nothing to build.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using BrisalNovel.Characters;

namespace BrisalNovel.Actions;

/// <summary>Shows or hides Varoth (character 103), whose sprites exist for the adult look.</summary>
public sealed class CharacterAction_Varoth : CharacterAction
{
    private const string LossFormat = "Varoth character encounter sprite loss. {0}";

    public Character_Clothes_Varoth_Adult Cloth_Adult { get; set; }

    public Character_Expressions_Varoth_Adult Expression_Adult { get; set; }

    [JsonIgnore]
    public override int Character_Id => 103;

    /// <remarks>On the first entry of the action's program: looks its sprites up once.</remarks>
    public override void OnEnter()
    {
        base.OnEnter();
        AnalyzeSpritesData(false);
    }

    public override void AnalyzeSpritesData(bool force)
    {
        // This gate comes before the switch, so when it returns false even an invalid
        // CharacterGroup goes unreported.
        if (!BeginAnalysis(force))
        {
            return;
        }
        switch (CharacterGroup)
        {
            case CharacterGroups.Adult:
                // Clothes and expression are independent: with Cloth_Adult at None and
                // Expression_Adult at Smile, the body key is null while ExpressionKeys is still
                // called with the "Exp_A_" prefix.
                AnalyzeGroup(CharacterGroups.Adult,
                    () => Cloth_Adult == Character_Clothes_Varoth_Adult.None ? null : "Body_A_" + MemberName(Cloth_Adult, nameof(Cloth_Adult)),
                    () => Expression_Adult == Character_Expressions_Varoth_Adult.None ? (null, null) : ExpressionKeys("Exp_A_", MemberName(Expression_Adult, nameof(Expression_Adult))),
                    LossFormat);
                break;
            // Listed so that Child does not fall to the default case, which throws.
            case CharacterGroups.Child:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(CharacterGroup), CharacterGroup, null);
        }
    }

    public override Vector2 GetOffset() => OffsetOf(CharacterGroup);

    public override string ToString() =>
        CharacterGroup == CharacterGroups.Adult ? TextForm($"Cloth: {Cloth_Adult}", $"Exp: {Expression_Adult}") : TextForm("", "");
}

/// <summary>The clothes of Varoth as an adult; each names a body sprite.</summary>
public enum Character_Clothes_Varoth_Adult
{
    /// <summary>
    /// Tested by the body delegate before MemberName is called, so "None" never becomes part of a
    /// key.
    /// </summary>
    None = 0,
    Usual = 1,
    Usual_Pigment = 2,
    Vest = 3,
    Vest_Pigment = 4,
}

/// <summary>The expressions of Varoth as an adult.</summary>
public enum Character_Expressions_Varoth_Adult
{
    /// <summary>
    /// Gives a null pair rather than one null, since an expression is described by two keys.
    /// </summary>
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
