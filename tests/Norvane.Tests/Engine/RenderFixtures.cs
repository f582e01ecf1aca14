/*
 * Builds the textures, sprites, game objects and cameras that the rendering tests share, and reads
 * drawn pixels back for comparison. A test makes a scene with Solid, Renderer and Camera, steps
 * its engine, then passes the result of Pixel to AssertColor. The objects are created in whatever
 * engine is running, so a test needs its engine before it calls these.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Engine;

/// <summary>Small scenes for the rendering tests: solid sprites, renderers and cameras.</summary>
internal static class RenderFixtures
{
    /// <summary>A sprite of one colour, pixels/10 units on a side (10 pixels per unit).</summary>
    public static Sprite Solid(Color color, int width = 10, int height = 10, Vector2? pivot = null)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }
        // At 10 pixels per unit the default 10 × 10 texture is one unit square, and a missing
        // pivot becomes the centre.
        return Sprite.Create(texture, new RectF(0, 0, width, height), pivot ?? new Vector2(0.5f, 0.5f), 10f);
    }

    public static SpriteRenderer Renderer(string name, Sprite sprite, string layer = "Default", int order = 0, Transform? parent = null, Vector3 position = default)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        // Set after parenting, so the position counts from the parent when there is one.
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>A camera at (0, 0, -10) that sees 2 × size units high.</summary>
    public static Camera Camera(float size = 5f, RenderTexture? target = null, string tag = "Untagged")
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>The pixel at (x, y) of a render texture as drawn.</summary>
    public static Color Pixel(RenderTexture texture, int x, int y)
    {
        var read = new Texture2D(texture.Width, texture.Height);
        // The active render texture is shared state, so it is put back once the pixels are copied.
        var active = RenderTexture.Active;
        RenderTexture.Active = texture;
        read.ReadPixels(new RectF(0, 0, texture.Width, texture.Height), 0, 0);
        RenderTexture.Active = active;
        return read.GetPixel(x, y);
    }

    public static void AssertColor(Color expected, Color actual)
    {
        Assert.True(Close(expected.R, actual.R) && Close(expected.G, actual.G) && Close(expected.B, actual.B) && Close(expected.A, actual.A),
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The tolerance of 0.02 is about five steps of an 8-bit channel (1/255 ≈ 0.004), which absorbs
    /// rounding in drawing and blending.
    /// </summary>
    private static bool Close(float a, float b) => MathF.Abs(a - b) < 0.02f;
}
