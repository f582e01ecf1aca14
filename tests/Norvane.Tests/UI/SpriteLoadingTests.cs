/*
 * Checks that images set through the sprite helpers keep the atlas bundle's reference count right.
 * The constructor puts one atlas with two sprites into the scene and lists both in the catalogue.
 * The tests then set, replace and unload sprites, running each task on the engine until it ends,
 * and compare the image, its SpriteReference and the bundle count.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Scripts.Module;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Tests.UI;

public sealed class SpriteLoadingTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly SpriteInfo cup;
    private readonly SpriteInfo key;

    public SpriteLoadingTests()
    {
        // A 20 by 10 texture has room for the two 10 by 10 cells side by side.
        var png = new Texture2D(20, 10).EncodeToPNG();
        scene.Asset("icons", SpriteAtlas.Kind, SpriteAtlas.Encode(png,
        [
            new SpriteAtlas.Entry("cup", new RectF(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero),
            new SpriteAtlas.Entry("key", new RectF(10, 0, 10, 10), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero),
        ]));
        cup = Sprite(0, "cup");
        key = Sprite(1, "key");
        // Read after the atlas and both catalogue entries have been added, so that whatever it
        // sets up finds them.
        _ = scene.Scope;
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void AnImageHoldsOneAtlasReferenceForTheSpriteItRemembers()
    {
        var image = NewImage();

        scene.Engine.Run(image.SetSpriteAsync("cup"));
        var shownCup = image.Sprite;
        // The same sprite is asked for again, this time by entry instead of by name. The count
        // must stay at 1 and the shown instance must not change.
        scene.Engine.Run(image.SetSpriteAsync(cup));
        Assert.Equal(("cup", 1u), (shownCup!.Name, scene.BundleReferences));
        Assert.Same(shownCup, image.Sprite);

        scene.Engine.Run(image.SetSpriteAsync(key));
        Assert.Equal("key", image.Sprite!.Name);
        Assert.Same(key, image.GetComponent<SpriteReference>()!.SpriteInfo);

        // An unknown name only warns; the image keeps its sprite and the reference that goes with
        // it.
        scene.Engine.Run(image.SetSpriteAsync("nope"));
        Assert.Equal("key", image.Sprite!.Name);
        Assert.Contains("未找到命名为nope的SpriteInfo", scene.Warnings);

        // Had the same entry taken a second reference, the atlas bundle would still be held.
        scene.Engine.Run(image.UnloadSpriteAsync());
        Assert.Null(image.Sprite);
        Assert.Null(image.GetComponent<SpriteReference>()!.SpriteInfo);
        Assert.Equal(0u, scene.BundleReferences);
    }

    [Fact]
    public void UnloadingAnImageNeverSetThroughTheHelpersDoesNothing()
    {
        var image = NewImage();
        // The full name is needed because the method Sprite of this class hides the type of that
        // name.
        var own = Norvane.Engine.Rendering.Sprite.Create(new Texture2D(2, 2), new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        image.Sprite = own;

        scene.Engine.Run(image.UnloadSpriteAsync());

        Assert.Same(own, image.Sprite);
        // Unloading must not add the component just to find it empty.
        Assert.Null(image.GetComponent<SpriteReference>());
    }

    [Theory]
    [InlineData("cup", "key")]
    [InlineData("cup", "cup")]
    public void OverlappingLoadsOnOneImageLeaveExactlyOneReference(string first, string second)
    {
        var image = NewImage();
        var other = NewImage();

        // The atlas is not loaded yet, so both calls are under way at once.
        var loads = Task.WhenAll(image.SetSpriteAsync(first), image.SetSpriteAsync(second));
        scene.Engine.Run(loads);
        // The second image takes a reference of its own. After the first is unloaded the count
        // must be exactly 1: a leaked load would leave 2, a double release 0.
        scene.Engine.Run(other.SetSpriteAsync(cup));

        var remembered = image.GetComponent<SpriteReference>()!.SpriteInfo!;
        // Which of the two loads wins is left open; what counts is that the remembered entry and
        // the shown sprite match.
        Assert.Equal(remembered.AssetName, image.Sprite!.Name);
        scene.Engine.Run(image.UnloadSpriteAsync());
        Assert.Equal(1u, scene.BundleReferences);
        Assert.Equal("cup", other.Sprite!.Name);
        scene.Engine.Run(other.UnloadSpriteAsync());
        Assert.Equal(0u, scene.BundleReferences);
    }

    /// <summary>
    /// Returns the very instance placed in the catalogue, so tests can compare the remembered entry
    /// by reference.
    /// </summary>
    private SpriteInfo Sprite(int id, string name)
    {
        var info = new SpriteInfo { AtlasBundleName = UIScene.Bundle, AtlasName = "icons", AssetName = name };
        scene.Catalogue.SpriteInfos.Add(id, info);
        return info;
    }

    private static Image NewImage() => new GameObject("Image", rectTransform: true).AddComponent<Image>();
}
