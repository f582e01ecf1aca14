using System.Numerics;
using BrisalNovel.Actions.Characters;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Module.Stage;

// The characters: hosts taken from the template pool, shown and hidden by the character actions, and one stack of
// host snapshots per character (per character-action class) from which rewinds restore earlier looks.
public sealed partial class Stage
{
    private readonly Dictionary<Type, Stack<CharacterHostCache>> characterHostCache = new();
    private readonly List<Task> pendingCharacterRewinds = new();
    private TemplatePoolManager? templatePoolManager;

    private TemplatePoolManager TemplatePool => templatePoolManager ??= Container.Resolve<TemplatePoolManager>();

    /// <summary>Shows or hides the action's character and records a snapshot of its host.</summary>
    public Task PlayCharacterAction(CharacterAction? action, CancellationTokenSource? cts) => RunCharacterAction(action, cts, false);

    /// <summary>As <see cref="PlayCharacterAction"/>, with the host showing or hiding at once; completes when the host is found or taken.</summary>
    public Task FastForwardCharacterAction(CharacterAction? action) => RunCharacterAction(action, null, true);

    // Played, the show or hide is awaited; fast-forwarded, it starts at once and is not waited for.
    private async Task RunCharacterAction(CharacterAction? action, CancellationTokenSource? cts, bool immediately)
    {
        if (action is null)
        {
            return;
        }
        var existing = PickExistingCharacter(action, out var host);
        if (!existing && action.Operation == CharacterAction.Operations.Hide)
        {
            WarnHideMissing(action);
            // The step changed nothing, so its rewind must change nothing either: it pops this mark, not the
            // snapshot of an earlier step.
            PushCharacterCache(action.GetType(), new CharacterHostCache { ChangedNothing = true });
            return;
        }
        if (!existing)
        {
            host = await GetHost();
            host.Transform.LocalPosition = action.GetPosition();
        }
        host!.Action = action;
        if (!existing)
        {
            // The line of the same step may have highlighted its speaker before this host came from the pool.
            UpdateCharacterSpeaker();
        }
        var step = action.Operation switch
        {
            CharacterAction.Operations.Show => host.Show(cts, immediately),
            CharacterAction.Operations.Hide => host.Hide(cts, immediately),
            _ => throw new ArgumentOutOfRangeException(nameof(action), action.Operation, "A character action shows or hides."),
        };
        if (immediately)
        {
            step.Forget();
        }
        else
        {
            await step;
        }
        if (action.Operation == CharacterAction.Operations.Hide)
        {
            RemoveCharacterHost(host);
        }
        PushCharacterHostCache(host, !existing);
    }

    /// <summary>Undoes the action's step: the character goes back to the snapshot before it, or leaves when the step brought it on.</summary>
    /// <remarks>A rewind that waits for a host from the pool is finished before the stage's rewind ends.</remarks>
    public Task RewindCharacterAction(CharacterAction action)
    {
        var rewind = RewindCharacter(action);
        if (!rewind.IsCompleted)
        {
            pendingCharacterRewinds.Add(rewind);
        }
        return rewind;
    }

    private async Task RewindCharacter(CharacterAction action)
    {
        if (characterHostCache.TryGetValue(action.GetType(), out var stack) && stack.TryPop(out var current))
        {
            if (current.ChangedNothing)
            {
                return;
            }
            var host = PickExistingCharacter(action, out var found) ? found! : await GetHost();
            if (stack.TryPeek(out var previous) && !current.ShowUp)
            {
                host.Rewind(previous);
            }
            else
            {
                host.Hide(null, true).Forget();
                RemoveCharacterHost(host);
            }
            UpdateCharacterSpeaker();
            return;
        }
        if (PickExistingCharacter(action, out var shown))
        {
            shown!.Hide(null, true).Forget();
            RemoveCharacterHost(shown);
        }
    }

    // The character rewinds of a stage rewind that still wait for a host.
    private async Task FinishCharacterRewinds()
    {
        while (pendingCharacterRewinds.Count > 0)
        {
            var pending = pendingCharacterRewinds.ToArray();
            pendingCharacterRewinds.Clear();
            await Task.WhenAll(pending);
        }
    }

    // Hosts are ordered by their place in the list, which is the drawing order: every host keeps an order of its
    // own, so no two characters overlap by chance.
    private void RenumberCharacterHosts()
    {
        for (var i = 0; i < characterHosts.Count; i++)
        {
            characterHosts[i].SortingOrder = i;
        }
    }

    private void RemoveCharacterHost(IStageCharacterHost host)
    {
        characterHosts.Remove(host);
        RenumberCharacterHosts();
    }

    // The characters on stage in drawing order, by character; the given arrangement itself when it is the same, so
    // that the steps between two changes of the stage share one (arrangements are never changed once made).
    private Type?[] CharacterArrangement(Type?[]? previous)
    {
        if (previous is not null && previous.Length == characterHosts.Count && IsArrangement(previous))
        {
            return previous;
        }
        var arrangement = characterHosts.Count == 0 ? [] : new Type?[characterHosts.Count];
        for (var i = 0; i < arrangement.Length; i++)
        {
            arrangement[i] = characterHosts[i].CharacterActionType;
        }
        return arrangement;
    }

    private bool IsArrangement(Type?[] arrangement)
    {
        for (var i = 0; i < arrangement.Length; i++)
        {
            if (arrangement[i] != characterHosts[i].CharacterActionType)
            {
                return false;
            }
        }
        return true;
    }

    // Puts the hosts back in the drawing order they had; a character the arrangement does not name keeps its
    // place after those it names.
    private void RestoreCharacterArrangement(Type?[] arrangement)
    {
        var ordered = characterHosts
            .OrderBy(h => Array.IndexOf(arrangement, h.CharacterActionType) is var i and >= 0 ? i : arrangement.Length)
            .ToList();
        characterHosts.Clear();
        characterHosts.AddRange(ordered);
        RenumberCharacterHosts();
    }

    /// <summary>A host taken from the template pool, placed under the character root and listed last.</summary>
    public async Task<IStageCharacterHost> GetHost()
    {
        var host = await TemplatePool.Get<StageCharacterHost>(TemplateInfoReference.StageCharacterHost.ToTemplateInfo())
            ?? throw new InvalidOperationException("The catalogue has no character host template.");
        // The stage's own object parents the hosts when the template sets no character root.
        host.Transform.SetParent(Alive(Root.CharacterRoot) ? Root.CharacterRoot!.Transform : Transform, true);
        characterHosts.Add(host);
        characterHosts[^1].SortingOrder = characterHosts.Count - 1;
        host.CreateMaterial();
        return host;
    }

    /// <summary>The first listed host of the action's character (its run-time class); false and none when it is not on the stage.</summary>
    public bool PickExistingCharacter(CharacterAction action, out IStageCharacterHost? host)
    {
        var type = action.GetType();
        host = characterHosts.Find(h => h.CharacterActionType == type);
        return host is not null;
    }

    /// <summary>Pushes a snapshot of the host on its character's stack; <paramref name="showUp"/>: the step brought the character on.</summary>
    public void PushCharacterHostCache(IStageCharacterHost host, bool showUp)
    {
        if (host.CharacterActionType is not { } type)
        {
            return;
        }
        PushCharacterCache(type, host.GetCharacterHostCache() with { ShowUp = showUp });
    }

    private void PushCharacterCache(Type type, CharacterHostCache cache)
    {
        if (!characterHostCache.TryGetValue(type, out var stack))
        {
            stack = new Stack<CharacterHostCache>();
            characterHostCache.Add(type, stack);
        }
        stack.Push(cache);
    }

    /// <summary>The snapshots of a character, newest first; empty when none was taken.</summary>
    internal IEnumerable<CharacterHostCache> CharacterHostCaches(Type characterActionType) =>
        characterHostCache.TryGetValue(characterActionType, out var stack) ? stack : [];

    private static void WarnHideMissing(CharacterAction action) =>
        DebugExtensions.ToLogStage("Trying to hide character which is not showing, name:" + action.Name + ".", LogLevel.Warning);

    /// <summary>What a character host showed after one step: its action, place, scale and every layer's sprite and position.</summary>
    public readonly record struct CharacterHostCache
    {
        public CharacterAction? Action { get; init; }

        public Vector3 Position { get; init; }

        public Vector3 Scale { get; init; }

        /// <summary>Recorded, never applied on restore.</summary>
        public bool FlipX { get; init; }

        public Sprite? BodySprite { get; init; }

        public Vector3 BodyPosition { get; init; }

        public Sprite? ExpSprite { get; init; }

        public Vector3 ExpPosition { get; init; }

        public Sprite? ClothSprite { get; init; }

        public Vector3 ClothPosition { get; init; }

        /// <summary>The dynamic sprites in host order; none when none is shown.</summary>
        public List<DynamicSpriteContext>? DynamicSprites { get; init; }

        public Sprite? TalkingSprite { get; init; }

        public Vector3 TalkingPosition { get; init; }

        public Sprite? WinkSprite { get; init; }

        public Vector3 WinkPosition { get; init; }

        /// <summary>The step that took the snapshot brought the character onto the stage.</summary>
        public bool ShowUp { get; init; }

        /// <summary>Not a snapshot: the mark of a step that changed nothing (a hide of a character not on stage), whose rewind does nothing.</summary>
        public bool ChangedNothing { get; init; }
    }

    /// <summary>One dynamic sprite of a snapshot.</summary>
    public readonly record struct DynamicSpriteContext(Sprite? Sprite, Vector3 Position, int SortingOrder);
}
