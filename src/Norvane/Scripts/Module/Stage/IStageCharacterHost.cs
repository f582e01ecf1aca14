using BrisalNovel.Actions.Characters;
using BrisalNovel.Characters;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Module.Stage;

/// <summary>A character on the stage: the action it shows, its renderers' root and sorting group, its show, hide and restore steps, speaking and holding.</summary>
public interface IStageCharacterHost
{
    /// <summary>The character action the host shows; setting a non-empty one also sets <see cref="CharacterActionType"/>.</summary>
    CharacterAction? Action { get; set; }

    /// <summary>The host's transform, parent of all its renderers.</summary>
    Transform Transform { get; }

    /// <summary>The group that orders the host among the other hosts.</summary>
    SortingGroup? SortingGroup { get; }

    /// <summary>The renderer that shows the clothes.</summary>
    SpriteRenderer? ClothSpriteRenderer { get; }

    /// <summary>The run-time class of the character action the host belongs to: one class per story character.</summary>
    Type? CharacterActionType { get; set; }

    /// <summary>The character the host shows, or none.</summary>
    Character? Character => Action?.CharacterAsset;

    /// <summary>The order of the host's sorting group among the hosts.</summary>
    int SortingOrder
    {
        get => SortingGroup?.SortingOrder ?? 0;
        set
        {
            if (SortingGroup is { } group)
            {
                group.SortingOrder = value;
            }
        }
    }

    /// <summary>Shows the host's current action; with <paramref name="immediately"/> everything lands at once.</summary>
    Task Show(CancellationTokenSource? cts, bool immediately);

    /// <summary>Hides the character and returns the host to the pool.</summary>
    Task Hide(CancellationTokenSource? cts, bool immediately);

    /// <summary>Restores a snapshot at once.</summary>
    void Rewind(Stage.CharacterHostCache cache);

    /// <summary>Marks the host as speaking: full colour, talking expression on.</summary>
    void Speak();

    /// <summary>Marks the host as not speaking: greyed, talking expression off.</summary>
    void Hold();

    /// <summary>Lifts the grey at once without talking; a host that never greys does nothing.</summary>
    void LightUp();

    /// <summary>Releases everything and goes back to the template pool.</summary>
    void ReturnPool();

    /// <summary>Takes a snapshot of what the host shows.</summary>
    Stage.CharacterHostCache GetCharacterHostCache();
}
