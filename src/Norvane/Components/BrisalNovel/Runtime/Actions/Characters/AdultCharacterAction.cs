using BrisalNovel.Characters;

namespace BrisalNovel.Actions.Characters;

/// <summary>The base of the characters whose sprites exist for the adult look only: a cloth and an expression of their own enumerations, 0 naming none.</summary>
public abstract class AdultCharacterAction<TCloth, TExpression> : StoryCharacterAction
    where TCloth : struct, Enum
    where TExpression : struct, Enum
{
    public TCloth Cloth_Adult { get; set; }

    public TExpression Expression_Adult { get; set; }

    protected override GroupLook? LookOf(CharacterGroups group) =>
        group == CharacterGroups.Adult ? AdultLook(Cloth_Adult, Expression_Adult) : null;
}
