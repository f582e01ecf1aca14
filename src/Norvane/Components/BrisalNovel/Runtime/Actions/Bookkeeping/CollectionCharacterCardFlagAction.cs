/*
 * Adds CharacterId to the collection unlocks in the game settings. Play and fast-forward share the
 * same step, so a player who skips past the action still gets the card, and rewinding leaves the
 * entry in place.
 */
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Bookkeeping;

/// <summary>Unlocks a character card of the collection; nothing undoes it.</summary>
public sealed class CollectionCharacterCardFlagAction : ActionBase
{
    public int CharacterId { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Unlock();
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Unlock();

    protected internal override void CustomRewind()
    {
    }

    private void Unlock() => Stage.GameSettings.CollectionCharacterUnlocks.Add(CharacterId);
}
