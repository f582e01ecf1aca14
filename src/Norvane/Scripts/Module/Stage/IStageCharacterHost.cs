using BrisalNovel.Characters;

namespace Norvane.Scripts.Module.Stage;

/// <summary>An on-stage character as the speaker bookkeeping drives it: who it is, its drawing order, speaking and holding.</summary>
public interface IStageCharacterHost
{
    /// <summary>The character the host shows, or none.</summary>
    Character? Character { get; }

    /// <summary>The order of the host's sorting group among the hosts.</summary>
    int SortingOrder { get; set; }

    /// <summary>Marks the host as speaking: full colour, talking expression on.</summary>
    void Speak();

    /// <summary>Marks the host as not speaking: greyed, talking expression off.</summary>
    void Hold();

    /// <summary>Lifts the grey at once without talking; a host that never greys does nothing.</summary>
    void LightUp();

    /// <summary>Releases everything and goes back to the template pool.</summary>
    void ReturnPool();
}
