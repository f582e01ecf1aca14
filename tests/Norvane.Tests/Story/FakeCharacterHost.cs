using BrisalNovel.Characters;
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

    /// <summary>"speak", "hold" or "hold lit"; empty before any call.</summary>
    public string State { get; private set; } = "";

    public bool Pooled { get; private set; }

    public void Speak() => State = "speak";

    public void Hold() => State = "hold";

    public void LightUp() => State += " lit";

    public void ReturnPool() => Pooled = true;

    public override string ToString() => $"{Name}{SortingOrder} {State}";
}
