using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Scripts.Module;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.Framework;

/// <summary>Sets and releases the sprites of images through the counted atlas cache, remembering on each image which catalogue sprite it shows.</summary>
/// <remarks>
/// An image set through these holds exactly one atlas reference, for the sprite its <see cref="SpriteReference"/>
/// remembers. Calls on one image may overlap: the last to finish decides the sprite, and every reference a superseded
/// call took is given back. Frame thread only.
/// </remarks>
public static class UISpriteExtensions
{
    private static SpriteManager? spriteManager;
    private static GameLifetimeScope? owner;

    // Resolved from the root scope on first use, and again for a new root scope.
    private static SpriteManager SpriteManager
    {
        get
        {
            var root = GameLifetimeScope.Instance ?? throw new InvalidOperationException("Sprites are loaded through the running root scope, which has not started.");
            if (spriteManager is null || owner != root)
            {
                spriteManager = root.Container.Resolve<SpriteManager>();
                owner = root;
            }
            return spriteManager;
        }
    }

    /// <summary>Shows the catalogue sprite of that name; a name the catalogue lacks (its warning logged) leaves the image as it is.</summary>
    public static async Task SetSpriteAsync(this Image image, string spriteName)
    {
        if (spriteName.ToSpriteInfo() is { } sprite)
        {
            await image.SetSpriteAsync(sprite);
        }
    }

    /// <summary>Shows the catalogue sprite, giving back the one shown before; the same entry again takes no second reference.</summary>
    public static async Task SetSpriteAsync(this Image image, SpriteInfo? sprite)
    {
        var manager = SpriteManager;
        if (image.GetComponent<SpriteReference>() is { } reference)
        {
            if (ReferenceEquals(reference.SpriteInfo, sprite))
            {
                return;
            }
            // Taken before the wait, so that an overlapping call does not give the same reference back again.
            var shown = reference.SpriteInfo;
            image.Sprite = null;
            reference.SpriteInfo = null;
            await manager.UnloadSpriteAsync(shown);
        }
        var loaded = await manager.LoadSpriteAsync(sprite);
        if (!image.IsAlive)
        {
            await manager.UnloadSpriteAsync(sprite);
            return;
        }
        var remembered = image.GetOrAddComponent<SpriteReference>();
        // A call that finished while this one loaded is superseded: its sprite goes, and with it its reference.
        var superseded = remembered.SpriteInfo;
        image.Sprite = loaded;
        remembered.SpriteInfo = sprite;
        await manager.UnloadSpriteAsync(superseded);
    }

    /// <summary>Clears the image and gives back the reference of the sprite it remembers; an image never set through these is left alone.</summary>
    public static async Task UnloadSpriteAsync(this Image image)
    {
        if (image.GetComponent<SpriteReference>() is not { } reference)
        {
            return;
        }
        var shown = reference.SpriteInfo;
        image.Sprite = null;
        reference.SpriteInfo = null;
        await SpriteManager.UnloadSpriteAsync(shown);
    }
}
