/*
 * Stands in for a stage character so that tests can read who speaks, who is held and in what
 * order, without any rendering. Calls to the speaking methods leave their trace in State, and
 * ToString joins it with name and sorting order for compact comparisons. Showing and hiding
 * complete at once.
 */
using BrisalNovel.Actions.Characters;
using BrisalNovel.Characters;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

/// <summary>A character host that keeps its speaking state and order.</summary>
internal sealed class FakeCharacterHost : IStageCharacterHost
{
    public FakeCharacterHost(string name, Character? character, int sortingOrder)
    {
        Name = name;
        Character = character;
        SortingOrder = sortingOrder;
    }

    public string Name { get; }

    public Character? Character { get; }

    public int SortingOrder { get; set; }

    public CharacterAction? Action { get; set; }

    public Transform Transform => GameObject.Transform;

    public SortingGroup? SortingGroup => null;

    public SpriteRenderer? ClothSpriteRenderer => null;

    public Type? CharacterActionType { get; set; }

    /// <summary>
    /// Created on the first read of Transform and then kept.
    /// </summary>
    private GameObject GameObject => field ??= new GameObject(Name);

    /// <summary>"speak", "hold" or "hold lit"; empty before any call.</summary>
    public string State { get; private set; } = "";

    public bool Pooled { get; private set; }

    public void Speak() => State = "speak";

    public void Hold() => State = "hold";

    /// <summary>
    /// Appends to the state, so it must follow Hold to give "hold lit"; a later Speak or Hold
    /// overwrites the mark.
    /// </summary>
    public void LightUp() => State += " lit";

    public void ReturnPool() => Pooled = true;

    public Task Show(CancellationTokenSource? cts, bool immediately) => Task.CompletedTask;

    public Task Hide(CancellationTokenSource? cts, bool immediately) => Task.CompletedTask;

    /// <summary>
    /// Restores the action alone; State, SortingOrder and Pooled keep their values.
    /// </summary>
    public void Rewind(Stage.CharacterHostCache cache) => Action = cache.Action;

    public Stage.CharacterHostCache GetCharacterHostCache() => new() { Action = Action };

    public override string ToString() => $"{Name}{SortingOrder} {State}";
}
