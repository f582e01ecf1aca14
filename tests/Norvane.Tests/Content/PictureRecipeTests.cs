/*
 * Builds picture, atlas and material recipes with the content tool and checks the loaded assets,
 * down to single pixels, or the errors reported. The constructor lists one bundle, art; each test
 * writes its recipes into that bundle's folder, runs the build and loads the result through Open.
 * Builds within a test share the error writer but can go to different output folders, which keeps
 * an expected failure apart from an earlier success. Pixel expectations are worked out at pixel
 * centres, so pixel 20 is sampled at 20.5.
 */
using Norvane.Content;
using Norvane.Engine.Assets;
using Norvane.Engine.Rendering;
using static Norvane.Tests.Engine.RenderFixtures;

namespace Norvane.Tests.Content;

public sealed class PictureRecipeTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "norvane-pictures", Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public PictureRecipeTests()
    {
        // Only the list is written here. The folder bundles/art comes into being with a test's
        // first recipe, and a listed bundle needs its folder to build.
        Write("bundles.json", """{ "bundles": [{ "name": "art" }] }""");
    }

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(root, true);
    }

    private void Write(string file, string text)
    {
        var path = Path.Combine(root, "content", file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The parameter names the output folder and hides the writer field of the same name, which is
    /// why the writer is reached through 'this'.
    /// </summary>
    private int Run(string output = "out") => ContentTool.Run([Path.Combine(root, "content"), Path.Combine(root, output)], this.output, errors);

    private AssetBundle Open(string output = "out") =>
        AssetBundle.LoadFromFile(Path.Combine(root, output, "AssetBundles", "art.bundle"), AssetBundle.HeaderSize)!;

    [Fact]
    public void APictureRecipePaintsItsLayersIntoASpriteTheSameBytesEveryBuild()
    {
        // Layers are painted in the order listed, each over the result of those before it, so
        // moving one changes the pixels expected below.
        Write("bundles/art/scene.picture.json", """
            {
              "width": 40, "height": 20, "pixelsPerUnit": 20, "pivot": [0.5, 0], "border": [2, 3, 4, 5], "filter": "point",
              "layers": [
                { "shape": "fill", "linear": { "from": [0, 0], "to": [40, 0], "stops": [[0, "#000000"], [1, "#FFFFFF"]] } },
                { "shape": "rect", "rect": [0, 0, 10, 10], "color": "#FF0000" },
                { "shape": "rect", "rect": [0, 0, 10, 10], "color": "#0000FF", "opacity": 0.5 },
                { "shape": "circle", "center": [30, 10], "radius": 6, "radial": { "center": [30, 10], "radius": 6, "stops": [[0, "#00FF00"], [1, "#00FF00"]] } },
                { "shape": "ellipse", "center": [30, 10], "radii": [2, 2], "erase": true },
                { "shape": "rect", "rect": [12, 12, 8, 8], "radius": 4, "color": "#FFFF0080" }
              ]
            }
            """);

        Assert.Equal(0, Run());
        Assert.Equal(0, Run("again"));
        // Two separate folders are compared byte for byte, so anything that varies between builds,
        // such as a time stamp or an unstable order, would fail here.
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, "out", "AssetBundles", "art.bundle")), File.ReadAllBytes(Path.Combine(root, "again", "AssetBundles", "art.bundle")));

        var sprite = Open().LoadAsset<Sprite>("scene")!;
        var texture = sprite.Texture;
        Assert.Equal((40, 20, 20f, FilterMode.Point), (texture.Width, texture.Height, sprite.PixelsPerUnit, texture.FilterMode));
        Assert.Equal(new System.Numerics.Vector4(2, 3, 4, 5), sprite.Border);
        // Blue at opacity 0.5 over opaque red leaves half of each.
        AssertColor(new Color(0.5f, 0f, 0.5f), texture.GetPixel(5, 5));
        // The pixel's centre is about 4.5 from the circle's centre: inside its radius of 6 and
        // outside the erased ellipse of radius 2.
        AssertColor(new Color(0f, 1f, 0f), texture.GetPixel(34, 10));
        // Erasing removes everything painted so far, the gradient as well as the green circle.
        AssertColor(Color.Clear, texture.GetPixel(30, 10));
        // The gradient at x = 20.5 of 40, under nothing else.
        AssertColor(new Color(20.5f / 40f, 20.5f / 40f, 20.5f / 40f), texture.GetPixel(20, 2));
        // The rounded corner leaves the gradient showing; the middle of the half-transparent square is yellow over it.
        AssertColor(new Color(12.5f / 40f, 12.5f / 40f, 12.5f / 40f), texture.GetPixel(12, 12));
        // The gradient alone would give a blue of 16.5 / 40 = 0.41 here. Yellow has no blue and an
        // alpha of 128 / 255, so about 0.21 remains.
        Assert.True(texture.GetPixel(16, 16).B < 0.4f);
    }

    [Fact]
    public void ALayerKeptWithinAnEllipsePaintsOnlyInsideItOverWhatIsBelow()
    {
        // A moon's dark side: a shape that reaches past the disc is cut to it, and the lit part below stays beside it.
        Write("bundles/art/moon.picture.json", """
            { "width": 40, "height": 40, "layers": [
              { "shape": "circle", "center": [20, 20], "radius": 16, "color": "#FFFFFF" },
              { "shape": "circle", "center": [4, 20], "radius": 18, "color": "#000080", "within": { "center": [20, 20], "radius": 16 } },
              { "shape": "fill", "color": "#FF0000", "within": { "center": [36, 36], "radii": [3, 2] } }
            ] }
            """);

        Assert.Equal(0, Run());

        var texture = Open().LoadAsset<Sprite>("moon")!.Texture;
        // Pixel (10, 20) lies about 9.5 from the disc's centre and 6.5 from the dark circle's, so
        // it is inside both. Pixel (30, 20) below is 26.5 from the dark circle's centre, past its
        // radius of 18, and stays white.
        AssertColor(new Color(0f, 0f, 128f / 255f), texture.GetPixel(10, 20));
        AssertColor(Color.White, texture.GetPixel(30, 20));
        // Left of the disc the dark circle would reach, but it is cut away.
        AssertColor(Color.Clear, texture.GetPixel(1, 20));
        // The fill would cover the whole picture, but its ellipse reaches only 3 sideways and 2 up
        // and down. That includes (36, 36) and leaves out (36, 32), about 3.5 away.
        AssertColor(new Color(1f, 0f, 0f), texture.GetPixel(36, 36));
        AssertColor(Color.Clear, texture.GetPixel(36, 32));

        // Replaces the recipe that was just built, so the second run meets only this fault.
        Write("bundles/art/moon.picture.json", """
            { "width": 4, "height": 4, "layers": [{ "shape": "fill", "color": "#FFFFFF", "within": { "center": [2, 2], "radius": 0 } }] }
            """);
        Assert.Equal(ContentTool.ContentFailed, Run("failed"));
        Assert.Contains("layers[0].within.radius: radii must be above 0", errors.ToString());
    }

    [Fact]
    public void AnAtlasRecipePacksItsSpritesInRowsWithPadding()
    {
        // Yields a sprite recipe of one flat colour, so a single pixel tells which sprite was
        // placed there.
        static string Square(string name, int size, string color) =>
            $$"""{ "name": "{{name}}", "width": {{size}}, "height": {{size}}, "layers": [{ "shape": "fill", "color": "{{color}}" }] }""";
        Write("bundles/art/things.atlas.json", $$"""
            { "padding": 1, "maxWidth": 30, "sprites": [{{Square("a", 10, "#FF0000")}}, {{Square("b", 8, "#00FF00")}}, {{Square("c", 12, "#0000FF")}}] }
            """);

        Assert.Equal(0, Run());

        var atlas = Open().LoadAsset<SpriteAtlas>("things")!;
        Assert.Equal(new[] { "a", "b", "c" }, atlas.GetSprites().Select(s => s.Name));
        // Padding goes on each side of each sprite. The first ends at 11, so the second starts at
        // 11 + 1 + 1 = 13 and ends at 21. The third would need 23 + 12 + 1 = 36, more than the
        // maximum width of 30, and opens a new row at 1 + 10 + 2 = 13.
        Assert.Equal(new RectF(1, 1, 10, 10), atlas.GetSprite("a")!.Rect);
        Assert.Equal(new RectF(13, 1, 8, 8), atlas.GetSprite("b")!.Rect);
        Assert.Equal(new RectF(1, 13, 12, 12), atlas.GetSprite("c")!.Rect);
        // The size is trimmed to what is used: the first row ends at 21 plus 1 of padding, the
        // second at 25 plus 1.
        Assert.Equal((22, 26), (atlas.Texture.Width, atlas.Texture.Height));
        AssertColor(new Color(0f, 0f, 1f), atlas.Texture.GetPixel(5, 20));
        AssertColor(Color.Clear, atlas.Texture.GetPixel(0, 0));
    }

    [Fact]
    public void RecipeFaultsNameTheFileAndFieldAndWriteNothing()
    {
        // Holds several faults on purpose, and a second file adds another: the compiler must go on
        // after a fault and report them all in one run.
        Write("bundles/art/bad.picture.json", """
            { "width": 0, "height": 4, "filter": "smooth", "layers": [
              { "shape": "star", "color": "#FFFFFF" },
              { "shape": "rect", "rect": [0, 0, 2], "color": "white" },
              { "shape": "fill", "linear": { "from": [0, 0], "to": [1, 0], "stops": [[0, "#000000"]] } },
              { "shape": "circle", "center": [1, 1], "radius": 1, "colour": "#FFFFFF" }
            ] }
            """);
        Write("bundles/art/dupes.atlas.json", """{ "sprites": [{ "name": "x", "width": 2, "height": 2, "layers": [] }, { "name": "x", "width": 2, "height": 2, "layers": [] }] }""");

        Assert.Equal(ContentTool.ContentFailed, Run());

        var text = errors.ToString();
        Assert.Contains("bad.picture.json: error: width: a whole number of pixels from 1 to 8192 is required", text);
        Assert.Contains("filter: 'smooth': the filters are bilinear and point", text);
        Assert.Contains("layers[0].shape: 'star': the shapes are fill, rect, circle and ellipse", text);
        Assert.Contains("layers[1].rect: an array of 4 numbers is required", text);
        Assert.Contains("layers[1].color: a colour", text);
        Assert.Contains("layers[2].linear.stops: at least two stops", text);
        Assert.Contains("layers[3].colour: unknown member", text);
        Assert.Contains("dupes.atlas.json: error: sprites[1].name: the atlas already has a sprite named 'x'", text);
        // One faulty recipe is enough to keep the whole output from being written.
        Assert.False(Directory.Exists(Path.Combine(root, "out")));
    }

    [Fact]
    public void MaterialsAreCheckedAndLoadByName()
    {
        Write("bundles/art/glow.material.json", """{ "shader": "Norvane/Sprite", "floats": { "_GreyscaleBlend": 0.3 }, "colors": { "_Tint": "#FF000080" }, "keywords": ["ATLAS_ON"] }""");
        Assert.Equal(0, Run());
        var material = Open().LoadAsset<Material>("glow")!;
        // Compared exactly, without the helper used for pixels, so the values must come through
        // unrounded; the tint's last two digits, 80, are an alpha of 128 / 255.
        Assert.Equal((0.3f, new Color(1f, 0f, 0f, 128f / 255f), true), (material.GetFloat("_GreyscaleBlend"), material.GetColor("_Tint"), material.IsKeywordEnabled("ATLAS_ON")));

        // The unknown shader must not stop the check of the other members, whose errors are
        // expected in the same run.
        Write("bundles/art/glow.material.json", """{ "shader": "Nowhere/Glow", "floats": { "_X": "high" }, "vectors": { "_V": [1, 2] } }""");
        Assert.Equal(ContentTool.ContentFailed, Run("failed"));
        var text = errors.ToString();
        Assert.Contains("glow.material.json: error: shader: 'Nowhere/Glow' is not a shader of the engine", text);
        Assert.Contains("floats._X: a number is required", text);
        Assert.Contains("vectors._V: an array of 4 numbers is required", text);
    }
}
