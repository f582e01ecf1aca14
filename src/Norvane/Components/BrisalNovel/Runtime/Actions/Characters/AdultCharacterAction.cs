using System.Numerics;
using BrisalNovel.Characters;

namespace BrisalNovel.Actions.Characters;

/// <summary>The base of the characters whose sprites exist for the adult look only: a cloth and an expression of their own enumerations, 0 naming none.</summary>
public abstract class AdultCharacterAction<TCloth, TExpression> : CharacterAction
    where TCloth : struct, Enum
    where TExpression : struct, Enum
{
    public TCloth Cloth_Adult { get; set; }

    public TExpression Expression_Adult { get; set; }

    /// <summary>The text logged for a sprite the character's table lacks.</summary>
    protected abstract string LossFormat { get; }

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
                    () => IsNone(Cloth_Adult) ? null : "Body_A_" + MemberName(Cloth_Adult, nameof(Cloth_Adult)),
                    () => IsNone(Expression_Adult) ? (null, null) : ExpressionKeys("Exp_A_", MemberName(Expression_Adult, nameof(Expression_Adult))),
                    LossFormat);
                break;
            case CharacterGroups.Child:
                break;
            default:
                throw new ArgumentOutOfRangeException(null, CharacterGroup, "The CharacterGroup is outside its enumeration.");
        }
    }

    public override Vector2 GetOffset() => OffsetOf(CharacterGroup);

    public override string ToString() =>
        CharacterGroup == CharacterGroups.Adult ? TextForm($"Cloth: {Cloth_Adult}", $"Exp: {Expression_Adult}") : TextForm("", "");

    private static bool IsNone<TEnum>(TEnum value) where TEnum : struct, Enum => EqualityComparer<TEnum>.Default.Equals(value, default);
}
