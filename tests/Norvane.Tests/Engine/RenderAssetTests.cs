/*
 * Follows picture data from encoded bytes to drawable assets: PNG and base64 coding, resizing,
 * materials, sprite geometry, and assets loaded from bundle files that the tests write themselves.
 * Several tests share the 3 x 2 picture from Checker, whose uneven size and three different
 * colours make a swapped axis or a lost alpha show up. Each test has its own engine and temporary
 * folder. The bundle tests write a file with AssetBundleWriter, load it back, and then look at
 * object identity, decoded pixels and what Unload destroys.
 */
using System.Numerics;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Utilities;
using static Norvane.Tests.Engine.RenderFixtures;

namespace Norvane.Tests.Engine;

public sealed class RenderAssetTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "norvane-render", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test runner builds a new instance for each test, so the folder is there when Dispose
    /// deletes it without a check.
    /// </summary>
    public RenderAssetTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Sets three of the six pixels and leaves the others at the texture's initial value, which the
    /// resize test reads as transparent black. Each call returns a new texture, so two encodings
    /// can be compared.
    /// </summary>
    private static Texture2D Checker()
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixel(0, 0, new Color(1f, 0f, 0f));
        texture.SetPixel(1, 0, new Color(0f, 1f, 0f, 0.5f));
        texture.SetPixel(2, 1, new Color(0f, 0f, 1f));
        return texture;
    }

    [Fact]
    public void PngAndBase64RoundTripKeepSizeAndPixelsAndRejectBadBytes()
    {
        var source = Checker();
        var png = source.EncodeToPNG();
        // Two separate textures with equal pixels must give equal bytes, so nothing that varies
        // from call to call may enter the file.
        Assert.Equal(png, Checker().EncodeToPNG());

        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(png));
        Assert.Equal((3, 2), (loaded.Width, loaded.Height));
        Assert.Equal(source.GetRawData().ToArray(), loaded.GetRawData().ToArray());

        var fromText = new Texture2D(1, 1);
        Assert.True(ImageCodec.LoadBase64(fromText, ImageCodec.ToBase64(source)));
        Assert.Equal(source.GetRawData().ToArray(), fromText.GetRawData().ToArray());

        // A failed load must leave the earlier picture in place, hence the size check after both
        // refusals.
        Assert.False(loaded.LoadImage("not a png"u8));
        Assert.False(ImageCodec.LoadBase64(loaded, "%%%"));
        Assert.Equal((3, 2), (loaded.Width, loaded.Height));
    }

    [Fact]
    public void AScreenshotSizedPictureDeflatedInBandsIsOneStreamAStrictInflaterChecks()
    {
        var random = new Random(7);
        var (width, height) = (384, 216);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        var png = ImageCodec.EncodePng(width, height, rgba);

        Assert.Equal(png, ImageCodec.EncodePng(width, height, rgba));
        Assert.True(ImageCodec.TryDecode(png, out var decodedWidth, out var decodedHeight, out var decoded));
        Assert.Equal((width, height), (decodedWidth, decodedHeight));
        Assert.Equal(rgba, decoded);
        // The checksum at the stream's end is checked by this inflater; a band left unjoined or a final block too early
        // would end the rows short.
        using var inflated = new MemoryStream();
        using (var zlib = new System.IO.Compression.ZLibStream(new MemoryStream(Idat(png)), System.IO.Compression.CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        // Each PNG row is one filter byte followed by its pixels: 216 rows of 1,537 bytes make
        // 331,992.
        Assert.Equal(height * (width * 4 + 1), inflated.Length);

        // Returns the data of the first IDAT chunk, so the test also requires the whole stream to
        // lie in that one chunk. Without any such chunk the walk runs off the end of the array and
        // throws.
        static byte[] Idat(byte[] png)
        {
            // The 8-byte PNG signature comes first. Each chunk is then a 4-byte big-endian length,
            // a 4-byte type, the data and a 4-byte checksum, hence 12 + length to the next one.
            var at = 8;
            while (true)
            {
                var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
                if (png.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8))
                {
                    return png.AsSpan(at + 8, length).ToArray();
                }
                at += 12 + length;
            }
        }
    }

    [Theory]
    [InlineData("few bytes of no format")]
    [InlineData("a flipped pixel byte")]
    [InlineData("cut short")]
    public void OnlyWholeIntactPngsReachTheDecoder(string damage)
    {
        var png = Checker().EncodeToPNG();
        // The closing IEND chunk is 12 bytes long and carries no data, so the last case removes
        // exactly that chunk and leaves the ones before it whole.
        var bytes = damage switch
        {
            "few bytes of no format" => Convert.FromBase64String("AAECAwQFBgcICQ=="),
            "a flipped pixel byte" => Flip(png, png.Length - 20),
            _ => png[..(png.Length - 12)],
        };

        Assert.False(ImageCodec.TryDecode(bytes, out _, out _, out _));

        static byte[] Flip(byte[] source, int at)
        {
            var copy = (byte[])source.Clone();
            // XOR with a non-zero value changes the byte whatever it held.
            copy[at] ^= 0x5A;
            return copy;
        }
    }

    [Fact]
    public void ResizeTakesTheNearestPixel()
    {
        var source = Checker();

        var up = source.Resized(6, 4);
        Assert.Equal((6, 4), (up.Width, up.Height));
        // At twice the size each coordinate is halved and cut to a whole number: (1, 1) comes from
        // (0, 0), (2, 0) from (1, 0) and (5, 3) from (2, 1).
        AssertColor(new Color(1f, 0f, 0f), up.GetPixel(1, 1));
        AssertColor(new Color(0f, 1f, 0f, 0.5f), up.GetPixel(2, 0));
        AssertColor(new Color(0f, 0f, 1f), up.GetPixel(5, 3));

        var down = source.Resized(1, 1);
        // The single pixel's centre falls at (1.5, 1) in the source, inside pixel (1, 1), which
        // Checker left unset; an average of the picture would have shown some colour.
        AssertColor(new Color(0f, 0f, 0f, 0f), down.GetPixel(0, 0));
    }

    [Fact]
    public void ToSpriteMakesACentredSpriteOfTheDecodedImage()
    {
        var sprite = EngineExtensions.ToSprite(ArchiveScreenshot.Decode(ImageCodec.ToBase64(Checker()), 3, 2)!, new RectF(0, 0, 3, 2));

        Assert.Equal(new RectF(0, 0, 3, 2), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        AssertColor(new Color(0f, 0f, 1f), sprite.Texture.GetPixel(2, 1));
        // Decode answers null both for text that is not base64 and for a picture of another size
        // than the one asked for, here 3 x 2 against 2 x 2.
        Assert.Null(ArchiveScreenshot.Decode("not base64!", 3, 2));
        Assert.Null(ArchiveScreenshot.Decode(ImageCodec.ToBase64(Checker()), 2, 2));
    }

    [Fact]
    public void MaterialCopiesAndRendererInstancesChangeIndependently()
    {
        var original = new Material(ShaderLibrary.SpriteShader) { Name = "StageCharacterHostRenderer" };
        original.SetFloat("_GreyscaleBlend", 0.3f);
        original.SetColor("_Tint", Color.White);
        var copy = new Material(original);

        // Changes are made on both sides, to the copy and then to the original, so storage shared
        // between them would show.
        copy.SetFloat("_GreyscaleBlend", 1f);
        copy.EnableKeyword("ATLAS_ON");
        original.SetColor("_Tint", Color.Black);

        Assert.Equal("StageCharacterHostRenderer", copy.Name);
        Assert.Equal(0.3f, original.GetFloat("_GreyscaleBlend"));
        Assert.False(original.IsKeywordEnabled("ATLAS_ON"));
        Assert.Equal(Color.White, copy.GetColor("_Tint"));
        Assert.NotEqual(original.Version, copy.Version);

        var a = Renderer("a", Solid(Color.White));
        var b = Renderer("b", Solid(Color.White));
        a.SharedMaterial = original;
        b.SharedMaterial = original;
        // Reading Material gives the renderer its own copy, and from then on its SharedMaterial
        // returns that copy too; b and the original keep 0.3.
        a.Material!.SetFloat("_GreyscaleBlend", 0f);
        Assert.Same(a.Material, a.Material);
        Assert.Same(original, b.SharedMaterial);
        Assert.Equal(0.3f, original.GetFloat("_GreyscaleBlend"));
        Assert.Equal(0f, a.SharedMaterial!.GetFloat("_GreyscaleBlend"));
    }

    /// <summary>
    /// Each expected row lists its spans as four numbers: start and end along the axis, then the
    /// part of the picture they show. Sliced at length 2, the middle has no length left and gives
    /// no span. Tiled at 4.5, 2.5 units remain between the borders, giving tiles of 1, 1 and 0.5;
    /// the half tile ends at 1/3 + 0.5 x 1/3 = 0.5.
    /// </summary>
    public static TheoryData<SpriteDrawMode, float, float[]> AxisCases => new()
    {
        // A 3-unit sprite with 1-unit borders, from 0.
        { SpriteDrawMode.Simple, 5f, [0f, 5f, 0f, 1f] },
        { SpriteDrawMode.Sliced, 5f, [0f, 1f, 0f, 1f / 3f, 1f, 4f, 1f / 3f, 2f / 3f, 4f, 5f, 2f / 3f, 1f] },
        { SpriteDrawMode.Sliced, 2f, [0f, 1f, 0f, 1f / 3f, 1f, 2f, 2f / 3f, 1f] },
        // Borders wider than the size shrink in proportion.
        { SpriteDrawMode.Sliced, 1f, [0f, 0.5f, 0f, 1f / 3f, 0.5f, 1f, 2f / 3f, 1f] },
        // Tiles of the 1-unit middle, the last cut short.
        { SpriteDrawMode.Tiled, 4.5f, [0f, 1f, 0f, 1f / 3f, 1f, 2f, 1f / 3f, 2f / 3f, 2f, 3f, 1f / 3f, 2f / 3f, 3f, 3.5f, 1f / 3f, 0.5f, 3.5f, 4.5f, 2f / 3f, 1f] },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void SlicedAndTiledSpansFollowTheBorders(SpriteDrawMode mode, float length, float[] expected)
    {
        var spans = new List<SpriteGeometry.Span>();
        SpriteGeometry.Axis(mode, 0f, length, 3f, 1f, 1f, spans);

        var flat = spans.SelectMany(s => new[] { s.Start, s.End, s.From, s.To }).ToArray();
        Assert.Equal(expected.Length, flat.Length);
        for (var i = 0; i < flat.Length; i++)
        {
            Assert.Equal(expected[i], flat[i], 4);
        }
    }

    [Fact]
    public void SlicedPiecesArePlacedByThePivotAndMapTheBordersUv()
    {
        var texture = new Texture2D(30, 30);
        // 30 pixels at 10 a unit make 3 units with 1-unit borders. Drawn 5 x 4 with the pivot at
        // the bottom centre, the sprite spans -2.5 to 2.5 across and 0 to 4 up. Positions run
        // upwards but UVs downwards, so the bottom-left piece 0 starts at V 2/3 and the top-right
        // piece 8 at V 0.
        var sprite = Sprite.Create(texture, new RectF(0, 0, 30, 30), new Vector2(0.5f, 0f), 10f, new Vector4(10, 10, 10, 10));
        var pieces = new List<SpriteGeometry.Piece>();

        SpriteGeometry.Build(sprite, SpriteDrawMode.Sliced, new Vector2(5f, 4f), pieces);

        Assert.Equal(9, pieces.Count);
        Assert.Equal(new SpriteGeometry.Piece(-2.5f, 0f, -1.5f, 1f, new RectF(0f, 2f / 3f, 1f / 3f, 1f / 3f)), pieces[0], new PieceComparer());
        Assert.Equal(new SpriteGeometry.Piece(-1.5f, 1f, 1.5f, 3f, new RectF(1f / 3f, 1f / 3f, 1f / 3f, 1f / 3f)), pieces[4], new PieceComparer());
        Assert.Equal(new SpriteGeometry.Piece(1.5f, 3f, 2.5f, 4f, new RectF(2f / 3f, 0f, 1f / 3f, 1f / 3f)), pieces[8], new PieceComparer());
    }

    [Fact]
    public void SpritesAtlasesAndMaterialsLoadedFromABundleAreOneObjectPerName()
    {
        var png = Checker().EncodeToPNG();
        var atlasPng = new Texture2D(20, 10).EncodeToPNG();
        var path = Path.Combine(folder, "pictures.bundle");
        new AssetBundleWriter()
            .Add("portrait", Sprite.Kind, Sprite.Encode(png, new Vector2(0.5f, 0f), 50f, new Vector4(1, 0, 1, 0)))
            .Add("props", SpriteAtlas.Kind, SpriteAtlas.Encode(atlasPng,
            [
                new SpriteAtlas.Entry("cup", new RectF(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero),
                new SpriteAtlas.Entry("key", new RectF(10, 0, 10, 10), new Vector2(0f, 0f), 100f, Vector4.Zero),
            ]))
            .Add("StageSpriteHostUnderRenderer", Material.Kind, """{"shader": "Norvane/Sprite", "floats": {"_GreyscaleBlend": 0.3}, "keywords": ["ATLAS_ON"]}"""u8.ToArray())
            .WriteTo(path);
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;

        var sprite = bundle.LoadAsset<Sprite>("portrait")!;
        Assert.Same(sprite, bundle.LoadAsset<Sprite>("portrait"));
        Assert.Same(sprite, engine.Run(bundle.LoadAssetAsync<Sprite>("portrait")));
        Assert.Equal((new RectF(0, 0, 3, 2), new Vector2(0.5f, 0f), 50f), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit));
        Assert.Equal(Checker().GetRawData().ToArray(), sprite.Texture.GetRawData().ToArray());

        var atlas = bundle.LoadAsset<SpriteAtlas>("props")!;
        Assert.Same(atlas, bundle.LoadAsset<SpriteAtlas>("props"));
        Assert.Same(atlas.GetSprite("key"), atlas.GetSprite("key"));
        Assert.Same(atlas.Texture, atlas.GetSprite("cup")!.Texture);
        // The key starts at pixel 10 of 20 and is 10 wide, so its U starts at 0.5 and spans 0.5;
        // it takes the full height.
        Assert.Equal(new RectF(0.5f, 0f, 0.5f, 1f), atlas.GetSprite("key")!.UvRect);
        // Sprite names are matched with their case.
        Assert.Null(atlas.GetSprite("Key"));

        var material = bundle.LoadAsset<Material>("StageSpriteHostUnderRenderer")!;
        Assert.Equal((ShaderLibrary.SpriteShader, 0.3f, true), (material.ShaderName, material.GetFloat("_GreyscaleBlend"), material.IsKeywordEnabled("ATLAS_ON")));

        bundle.Unload(true);
        Assert.False(sprite.IsAlive);
        Assert.False(sprite.Texture.IsAlive);
        Assert.False(atlas.Texture.IsAlive);
    }

    [Fact]
    public void ABundleTextureIsDecodedWhenFirstReadAndReleasedPixelsComeBackUnlessWritten()
    {
        var path = Path.Combine(folder, "portrait.bundle");
        new AssetBundleWriter()
            .Add("portrait", Sprite.Kind, Sprite.Encode(Checker().EncodeToPNG(), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero))
            .WriteTo(path);
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;
        var texture = bundle.LoadAsset<Sprite>("portrait")!.Texture;

        // Has to come before GetPixel, which decodes the picture and makes the texture hold its
        // pixels.
        Assert.False(texture.HoldsPixels);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color(0f, 1f, 0f, 128 / 255f), texture.GetPixel(1, 0));
        // A backend that has uploaded the pixels lets them go; reading them decodes the file again.
        Assert.True(texture.ReleasePixels());
        Assert.False(texture.HoldsPixels);
        Assert.Equal(Checker().GetRawData().ToArray(), texture.Pixels);

        // Written pixels are the texture's own: the file no longer holds them, so they stay.
        texture.SetPixel(2, 0, new Color(1f, 1f, 1f));
        Assert.False(texture.ReleasePixels());
        Assert.Equal(new Color(1f, 1f, 1f), texture.GetPixel(2, 0));
        // The write went over the decoded picture, so the pixels it did not touch keep their
        // colours.
        Assert.Equal(new Color(1f, 0f, 0f), texture.GetPixel(0, 0));
        bundle.Unload(true);
    }

    private sealed class PieceComparer : IEqualityComparer<SpriteGeometry.Piece>
    {
        public bool Equals(SpriteGeometry.Piece a, SpriteGeometry.Piece b) =>
            Near(a.XMin, b.XMin) && Near(a.YMin, b.YMin) && Near(a.XMax, b.XMax) && Near(a.YMax, b.YMax)
            && Near(a.Uv.X, b.Uv.X) && Near(a.Uv.Y, b.Uv.Y) && Near(a.Uv.Width, b.Uv.Width) && Near(a.Uv.Height, b.Uv.Height);

        /// <summary>
        /// Pieces that are equal within the tolerance may differ in their bits, so a hash of their
        /// fields could contradict Equals; one constant cannot.
        /// </summary>
        public int GetHashCode(SpriteGeometry.Piece piece) => 0;

        private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;
    }
}
