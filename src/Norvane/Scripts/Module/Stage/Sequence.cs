using BrisalNovel.Actions;

namespace Norvane.Scripts.Module.Stage;

/// <summary>One timed group of a program: the pause that heads it (none for a leading group) and the actions started together after it.</summary>
public readonly record struct Sequence(ActionBase? Key, IReadOnlyList<ActionBase> List);
