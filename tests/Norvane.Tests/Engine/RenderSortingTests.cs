/*
 * Checks which renderers are drawn, in what order, and by which cameras. The tests build a scene
 * from the shared fixtures, step one frame, and read the quads and targets that the test backend
 * recorded for it, so no pixels are compared here. A quad is traced to its renderer through its
 * texture, which works because each sprite gets a texture of its own.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using static Norvane.Tests.Engine.RenderFixtures;

namespace Norvane.Tests.Engine;

public sealed class RenderSortingTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void RenderersDrawByLayerThenOrderWithGroupsKeptTogetherAndFartherFirst()
    {
        Camera();
        var sprites = new Dictionary<Texture2D, string>();
        SpriteRenderer Add(string name, string layer, int order, Transform? parent = null, float z = 0f)
        {
            var sprite = Solid(Color.White);
            sprites[sprite.Texture] = name;
            return Renderer(name, sprite, layer, order, parent, new Vector3(0f, 0f, z));
        }
        // The arguments are evaluated first, so this call also creates the group object that a
        // later line finds by name.
        Add("inside-ui", "UI", 50, Group("Characters", 0).Transform);
        Add("background", "Background", 5);
        Add("default", "Default", 100);
        Add("behind-group", "Characters", -1);
        Add("inside-default", "Default", 0, GameObject.Find("group")!.Transform);
        Add("after-group", "Characters", 1);
        Add("near", "Sprites", 0, z: 0f);
        Add("far", "Sprites", 0, z: 1f);
        Add("same-key-as-group", "Characters", 0);

        engine.Step();

        var drawn = engine.Backend.LastFrameQuads.Select(q => sprites[q.Texture]).ToArray();
        // Layers go by their place in the layer list, so Default at order 100 still precedes
        // Background at 5. The group takes one slot at Characters 0, and its children sort by
        // their own keys inside it: the UI child is drawn there, not last. With the camera at z =
        // -10, the sprite at z = 1 is farther than the one at 0 and comes first.
        Assert.Equal(
            new[] { "default", "background", "behind-group", "same-key-as-group", "inside-default", "inside-ui", "after-group", "far", "near" },
            drawn);
    }

    [Fact]
    public void DisabledHiddenOrCulledRenderersAreNotDrawnAndSortingLayersResolveByNameAndId()
    {
        Camera();
        var shown = Renderer("shown", Solid(Color.White));
        Renderer("disabled", Solid(Color.White)).Enabled = false;
        Renderer("inactive", Solid(Color.White)).GameObject.SetActive(false);
        // A half-height of 5 on a 1920 × 1080 screen gives a half-width of about 8.9 units, so x =
        // 50 is well out of view.
        Renderer("offscreen", Solid(Color.White), position: new Vector3(50f, 0f, 0f));
        Renderer("transparent", Solid(Color.White)).Color = Color.Clear;

        engine.Step();

        Assert.Equal(new[] { shown.Sprite!.Texture }, engine.Backend.LastFrameQuads.Select(q => q.Texture));
        Assert.Equal(new[] { "Default", "Background", "Characters", "Sprites", "Foreground", "Lighting", "UI" }, SortingLayer.Layers.Select(l => l.Name));
        Assert.Equal(3, SortingLayer.NameToID("Sprites"));
        Assert.Equal("Foreground", SortingLayer.IDToName(4));
        // An unknown name gives 0, the same id as Default.
        Assert.Equal(0, SortingLayer.NameToID("NoSuchLayer"));
        shown.SortingLayerName = "Lighting";
        Assert.Equal(5, shown.SortingLayerID);
    }

    [Fact]
    public void CamerasDrawInDepthOrderIntoTheScreenTextureWhichIsThenShown()
    {
        var back = Camera();
        var front = Camera();
        front.Depth = -1f;
        back.Depth = 2f;
        Renderer("r", Solid(Color.White));

        engine.Step();

        var screen = EngineHost.Rendering.ScreenTexture!;
        Assert.Equal((1920, 1080), (screen.Width, screen.Height));
        Assert.Equal(new[] { screen, screen }, engine.Backend.LastFrameTargets);
        // One sprite seen by two cameras gives two quads.
        Assert.Equal(2, engine.Backend.LastFrameQuads.Count);
    }

    [Fact]
    public void MainCameraIsTheActiveCameraTaggedMainCamera()
    {
        Camera();
        var main = Camera(tag: "MainCamera");
        // The type is written in full because the imported fixture method Camera shares its name.
        Assert.Same(main, Norvane.Engine.Rendering.Camera.Main);
        main.Enabled = false;
        // The untagged camera is still enabled, but it doesn't stand in for the tagged one.
        Assert.Null(Norvane.Engine.Rendering.Camera.Main);
    }

    private static GameObject Group(string layer, int order)
    {
        var go = new GameObject("group");
        var group = go.AddComponent<SortingGroup>();
        group.SortingLayerName = layer;
        group.SortingOrder = order;
        return go;
    }
}
