using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Module.Stage;

// Free sprites: one pooled host per sprite on stage, found by an action's key or else by its sprite.
public sealed partial class Stage
{
    private readonly List<StageSpriteHost> spriteHosts = new();

    /// <summary>The hosts of the free sprites on stage, in the order they were added.</summary>
    public IReadOnlyList<StageSpriteHost> SpriteHosts => spriteHosts;

    /// <summary>The action last shown by the host the action concerns; none when its sprite is not on stage.</summary>
    public SpriteAction? GetPreviousSpriteAction(SpriteAction action) => PickExistingSprite(action, out var host) ? host.Action : null;

    /// <summary>The first host whose action has the sprite.</summary>
    public bool TryGetStageSpriteHost(Sprite? sprite, [NotNullWhen(true)] out StageSpriteHost? host)
    {
        host = spriteHosts.Find(h => h.Action is { } shown && shown.Sprite == sprite);
        return host is not null;
    }

    /// <summary>The first host whose action has the key (ordinal).</summary>
    public bool TryGetStageSpriteHost(string? key, [NotNullWhen(true)] out StageSpriteHost? host)
    {
        host = spriteHosts.Find(h => h.Action is { } shown && string.Equals(shown.Key, key, StringComparison.Ordinal));
        return host is not null;
    }

    /// <summary>Shows or hides the action's sprite on its host, taking a host from the pool for a sprite not yet on stage.</summary>
    public async Task PlaySpriteAction(SpriteAction? action, CancellationTokenSource? cts)
    {
        if (action is null || await FindOrTakeHost(action) is not { } host)
        {
            return;
        }
        host.Action = action;
        switch (action.Operation)
        {
            case SpriteAction.Operations.Show:
                await host.Show(cts, false);
                break;
            case SpriteAction.Operations.Hide:
                await host.Hide(cts, false);
                spriteHosts.Remove(host);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action.Operation, "Unknown sprite operation.");
        }
    }

    /// <summary>Puts the action's end state in place at once: the sprite shown opaque at its place, or its host released.</summary>
    public async Task FastForwardSpriteAction(SpriteAction? action)
    {
        if (action is null || await FindOrTakeHost(action) is not { } host)
        {
            return;
        }
        host.Action = action;
        switch (action.Operation)
        {
            case SpriteAction.Operations.Show:
                _ = host.Show(null, true);
                break;
            case SpriteAction.Operations.Hide:
                _ = host.Hide(null, true);
                spriteHosts.Remove(host);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action.Operation, "Unknown sprite operation.");
        }
    }

    /// <summary>Puts the sprite back as the action's previous action left it, or takes it off the stage when there was none.</summary>
    public async Task RewindSpriteAction(SpriteAction action)
    {
        if (!PickExistingSprite(action, out var host))
        {
            host = await TakeSpriteHost();
            if (host is null)
            {
                return;
            }
            spriteHosts.Add(host);
        }
        host.RewindSpriteAction(action.PreviousAction);
        if (action.PreviousAction is null)
        {
            spriteHosts.Remove(host);
        }
    }

    /// <summary>The first host the action concerns: one with the same non-empty key, or one with the same sprite (an action without one matches by key only).</summary>
    public bool PickExistingSprite(SpriteAction action, [NotNullWhen(true)] out StageSpriteHost? host)
    {
        foreach (var candidate in spriteHosts)
        {
            if (candidate.Action is not { } shown)
            {
                continue;
            }
            // No sprite matches no sprite: a hide by key alone must not take the host of another such hide still fading out.
            if ((!string.IsNullOrEmpty(action.Key) && string.Equals(action.Key, shown.Key, StringComparison.Ordinal))
                || (action.Sprite is not null && action.Sprite == shown.Sprite))
            {
                host = candidate;
                return true;
            }
        }
        host = null;
        return false;
    }

    // The host already showing the sprite, or a new one from the pool at the action's place; none for a hide of a sprite not shown.
    private async Task<StageSpriteHost?> FindOrTakeHost(SpriteAction action)
    {
        if (PickExistingSprite(action, out var found))
        {
            return found;
        }
        if (action.Operation == SpriteAction.Operations.Hide)
        {
            DebugExtensions.ToLogStage("Trying to hide Sprite which is not showing, name:" + (Alive(action.Sprite) ? action.Sprite!.Name : action.Key), LogLevel.Warning);
            return null;
        }
        var host = await TakeSpriteHost();
        if (host is null)
        {
            return null;
        }
        host.Transform.LocalPosition = new Vector3(action.Position.X, action.Position.Y, 0f);
        spriteHosts.Add(host);
        return host;
    }

    // A host from the pool under the sprite root, keeping its local placement.
    private async Task<StageSpriteHost?> TakeSpriteHost()
    {
        var host = await Container.Resolve<TemplatePoolManager>().Get<StageSpriteHost>(TemplateInfoReference.StageSpriteHost.ToTemplateInfo());
        if (host is null)
        {
            return null;
        }
        host.Transform.SetParent(Alive(Root.SpriteRoot) ? Root.SpriteRoot!.Transform : Transform, false);
        return host;
    }

    // Stage exit: every free sprite goes back to the pool.
    private void ExitSprites()
    {
        foreach (var host in spriteHosts)
        {
            host.Release();
        }
        spriteHosts.Clear();
    }
}
