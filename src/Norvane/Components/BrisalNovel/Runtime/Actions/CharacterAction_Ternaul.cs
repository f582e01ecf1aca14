/*
 * Supplies the sprite keys, offset and text form for character 104. OnEnter starts the analysis
 * without forcing it, and BeginAnalysis can stop it there. For the adult group, AnalyzeGroup gets
 * delegates that build the keys from Cloth_Adult and Expression_Adult, while the child group ends
 * without a lookup.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using BrisalNovel.Characters;

namespace BrisalNovel.Actions;

/// <summary>Shows or hides Ternaul (character 104), whose sprites exist for the adult look.</summary>
public sealed class CharacterAction_Ternaul : CharacterAction
{
    /// <summary>
    /// Handed to AnalyzeGroup, and its single {0} placeholder must stay for the detail to appear in
    /// the message.
    /// </summary>
    private const string LossFormat = "Ternaul character encounter sprite loss. {0}";

    public Character_Clothes_Ternaul_Adult Cloth_Adult { get; set; }

    public Character_Expressions_Ternaul_Adult Expression_Adult { get; set; }

    [JsonIgnore]
    public override int Character_Id => 104;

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
                // Both keys come as delegates, so the properties are read when AnalyzeGroup
                // invokes them, not when the call is set up. Clothes give a single key under
                // "Body_A_", while an expression gives a pair from ExpressionKeys under "Exp_A_",
                // or a pair of nulls for None.
                AnalyzeGroup(CharacterGroups.Adult,
                    () => Cloth_Adult == Character_Clothes_Ternaul_Adult.None ? null : "Body_A_" + MemberName(Cloth_Adult, nameof(Cloth_Adult)),
                    () => Expression_Adult == Character_Expressions_Ternaul_Adult.None ? (null, null) : ExpressionKeys("Exp_A_", MemberName(Expression_Adult, nameof(Expression_Adult))),
                    LossFormat);
                break;
            case CharacterGroups.Child:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(CharacterGroup), CharacterGroup, null);
        }
    }

    public override Vector2 GetOffset() => OffsetOf(CharacterGroup);

    /// <summary>
    /// Outside the adult group both parts are empty, and unlike the analysis this does not throw
    /// for an unknown group.
    /// </summary>
    public override string ToString() =>
        CharacterGroup == CharacterGroups.Adult ? TextForm($"Cloth: {Cloth_Adult}", $"Exp: {Expression_Adult}") : TextForm("", "");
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
    /// <summary>
    /// Being 0, this is what an unset Expression_Adult holds, and it yields two null keys.
    /// </summary>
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
