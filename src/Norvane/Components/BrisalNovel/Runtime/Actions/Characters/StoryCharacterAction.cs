using System.Numerics;
using BrisalNovel.Characters;

namespace BrisalNovel.Actions.Characters;

/// <summary>
/// The base of the story's characters: per age group a cloth and an expression of the character's own
/// enumerations, looked up as sprite keys of the character's tables on the first entry of the action's program.
/// </summary>
public abstract class StoryCharacterAction : CharacterAction
{
    /// <summary>The text logged for a sprite the character's table lacks.</summary>
    protected abstract string LossFormat { get; }

    /// <remarks>On the first entry of the action's program: looks its sprites up once.</remarks>
    public override void OnEnter()
    {
        base.OnEnter();
        AnalyzeSpritesData(false);
    }

    public sealed override void AnalyzeSpritesData(bool force)
    {
        if (!BeginAnalysis(force))
        {
            return;
        }
        if (!Enum.IsDefined(CharacterGroup))
        {
            throw new ArgumentOutOfRangeException(null, CharacterGroup, "The CharacterGroup is outside its enumeration.");
        }
        if (LookOf(CharacterGroup) is { } look)
        {
            AnalyzeGroup(look.Table, look.BodyKey, look.ExpressionKeys, LossFormat);
        }
    }

    public sealed override Vector2 GetOffset() => OffsetOf(CharacterGroup);

    public sealed override string ToString() =>
        LookOf(CharacterGroup) is { } look ? TextForm($"Cloth: {look.Cloth}", $"Exp: {look.Expression}") : TextForm("", "");

    /// <summary>The character's look in an age group; none for a group it has no sprites for (no error then).</summary>
    protected abstract GroupLook? LookOf(CharacterGroups group);

    /// <summary>The adult look of a cloth and an expression: "Body_A_" and "Exp_A_" keys by member name, 0 naming none.</summary>
    protected static GroupLook AdultLook<TCloth, TExpression>(TCloth cloth, TExpression expression)
        where TCloth : struct, Enum
        where TExpression : struct, Enum =>
        new(CharacterGroups.Adult, cloth, expression,
            () => IsNone(cloth) ? null : "Body_A_" + MemberName(cloth, "Cloth_Adult"),
            () => IsNone(expression) ? (null, null) : ExpressionKeys("Exp_A_", MemberName(expression, "Expression_Adult")));

    private static bool IsNone<TEnum>(TEnum value) where TEnum : struct, Enum => EqualityComparer<TEnum>.Default.Equals(value, default);

    /// <summary>One age group's look: the table its sprites are in, its cloth and expression, and their sprite keys.</summary>
    /// <param name="BodyKey">The body key of the cloth; null for none. Read only when the table has bodies.</param>
    /// <param name="ExpressionKeys">The expression key and, for the idle expression, the talking key; null keys for none.</param>
    protected sealed record GroupLook(
        CharacterGroups Table,
        Enum Cloth,
        Enum Expression,
        Func<string?> BodyKey,
        Func<(string? Expression, string? Talking)> ExpressionKeys);
}
