/*
 * Checks how JSON records become typed data assets, both read directly and loaded from a bundle,
 * and how they are written back. The constructor registers the types under the names that "$type"
 * uses, which must happen before any test reads them. Bundle tests write their JSON to a file in a
 * folder of their own, load it by name and unload the bundle before the folder is deleted.
 * Malformed records must fail with an error naming both the asset and the offending part.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Norvane.Engine.Assets;

namespace Norvane.Tests.Engine;

public sealed class DataAssetTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "norvane-data", Guid.NewGuid().ToString("N"));

    public DataAssetTests()
    {
        Directory.CreateDirectory(folder);
        // Runs again for every test, as xUnit builds a new instance each time.
        JsonDataAssets.Register<Palette>();
        JsonDataAssets.RegisterDerived<Shape, Circle>("Circle");
        JsonDataAssets.RegisterDerived<Shape, Square>("Square");
    }

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(folder, true);
    }

    public enum Tone
    {
        Warm = 0,
        Cold = 1,
    }

    /// <summary>
    /// Mixes public fields with one property, an enum, a vector, a polymorphic list and a
    /// dictionary keyed by enum, so one record exercises each of these conversions.
    /// </summary>
    public sealed class Palette : DataAsset
    {
        public int Id;
        public Tone Tone = Tone.Warm;
        public Vector2 Offset;
        public List<Shape> Shapes = new();
        public Dictionary<Tone, float> Weights = new();

        public string Title { get; set; } = "";
    }

    public abstract class Shape
    {
        public float Size;
    }

    public sealed class Circle : Shape;

    public sealed class Square : Shape
    {
        public bool Rounded;
    }

    /// <summary>
    /// Left unregistered on purpose, so that its name in "$type" must be refused even though the
    /// type exists.
    /// </summary>
    private sealed class Lonely : DataAsset;

    /// <summary>
    /// "$type" comes second in the palette and last in the circle, so reading may not depend on it
    /// being the first member. The title checks that text outside ASCII survives the trip through
    /// UTF-8.
    /// </summary>
    private const string PaletteJson = """
        {
          "Id": 7,
          "$type": "Palette",
          "Tone": "Cold",
          "Offset": { "X": 1.5, "Y": -2 },
          "Shapes": [ { "$type": "Square", "Size": 2, "Rounded": true }, { "Size": 1, "$type": "Circle" } ],
          "Weights": { "Warm": 0.25, "Cold": 1 },
          "Title": "夜港"
        }
        """;

    /// <summary>
    /// Every call writes to the same path, so a test has one bundle file at a time and can open it
    /// again by that path.
    /// </summary>
    private string WriteBundle(params (string Name, string Json)[] assets)
    {
        var writer = new AssetBundleWriter();
        foreach (var (name, json) in assets)
        {
            writer.Add(name, DataAsset.Kind, Encoding.UTF8.GetBytes(json));
        }
        var path = Path.Combine(folder, "data.bundle");
        writer.WriteTo(path);
        return path;
    }

    [Fact]
    public void ABundledDataAssetDecodesToItsTypeAsOneObjectWhileTheBundleIsLoaded()
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle(("night", PaletteJson)), AssetBundle.HeaderSize)!;

        var palette = engine.Run(bundle.LoadAssetAsync<Palette>("night"));

        Assert.NotNull(palette);
        Assert.Equal("night", palette.Name);
        Assert.Equal(7, palette.Id);
        Assert.Equal(Tone.Cold, palette.Tone);
        Assert.Equal(new Vector2(1.5f, -2), palette.Offset);
        Assert.Equal("夜港", palette.Title);
        Assert.Equal(new[] { typeof(Square), typeof(Circle) }, palette.Shapes.Select(s => s.GetType()));
        Assert.True(((Square)palette.Shapes[0]).Rounded);
        Assert.Equal(1f, palette.Shapes[1].Size);
        Assert.Equal(0.25f, palette.Weights[Tone.Warm]);
        // Asking again through the base type must return the object already loaded, not a second
        // copy.
        Assert.Same(palette, bundle.LoadAsset<DataAsset>("night"));
        // A type that does not fit the stored asset gives null rather than an exception.
        Assert.Null(bundle.LoadAsset<TextAsset>("night"));

        bundle.Unload(true);
        Assert.False(palette.IsAlive);
        var reopened = AssetBundle.LoadFromFile(Path.Combine(folder, "data.bundle"), AssetBundle.HeaderSize)!;
        // The first palette died with its bundle, so reopening the file must decode a new object.
        Assert.NotSame(palette, reopened.LoadAsset<Palette>("night"));
        reopened.Unload(true);
    }

    [Fact]
    public void WritingNamesTheTypeAndLeavesTheEngineMembersOut()
    {
        var palette = (Palette)JsonDataAssets.Read(PaletteJson);
        // Name belongs to the engine object, not the record, so this value must not reach the
        // JSON.
        palette.Name = "renamed";

        // Serialised as DataAsset, not Palette, so that the output has to name the concrete type.
        var json = JsonSerializer.Serialize<DataAsset>(palette, JsonDataAssets.Options);

        // Carriage returns are removed so that the check holds whatever line ending the platform
        // writes.
        Assert.StartsWith("{\n  \"$type\": \"Palette\"", json.Replace("\r", ""));
        Assert.DoesNotContain("renamed", json);
        Assert.DoesNotContain("IsAlive", json);
        Assert.Contains("\"Tone\": \"Cold\"", json);
        var again = (Palette)JsonDataAssets.Read(json);
        Assert.Equal(palette.Shapes.Select(s => s.GetType()), again.Shapes.Select(s => s.GetType()));
    }

    /// <summary>
    /// Each row pairs a bad record with text the error must contain. A repeated "$type" is refused
    /// even when the first is valid, and so is Name, which is a real member but not part of the
    /// record. The last row is an array where an object is expected.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "Id": 1 }""", "$type" },
        { """{ "$type": "Lonely" }""", "Lonely" },
        { """{ "$type": "Palette", "Id": 1, "$type": "Square" }""", "Square" },
        { """{ "$type": "Palette", "Colour": "red" }""", "Colour" },
        { """{ "$type": "Palette", "Name": "sneaky" }""", "Name" },
        { """{ "$type": "Palette", "Shapes": [ { "Size": 1 } ] }""", "$type" },
        { """{ "$type": "Palette", "Shapes": [ { "$type": "Triangle" } ] }""", "Triangle" },
        { """{ "$type": "Palette", "Tone": "Purple" }""", "Tone" },
        { """{ "$type": "Palette", "Id": "seven" }""", "Id" },
        { "[]", "DataAsset" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AnAssetThatIsNotARegisteredRecordFailsItsLoadNamingTheAsset(string json, string named)
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle(("broken", json)), AssetBundle.HeaderSize)!;

        var sync = Assert.Throws<InvalidDataException>(() => bundle.LoadAsset<Palette>("broken"));
        // The asynchronous load comes after a failed synchronous one and must fail with the same
        // message, so the first failure may not leave a half-read asset behind.
        var async = Assert.Throws<InvalidDataException>(() => engine.Run(bundle.LoadAssetAsync<Palette>("broken")));

        Assert.StartsWith("The data asset broken cannot be read", sync.Message);
        Assert.Contains(named, sync.Message);
        Assert.Equal(sync.Message, async.Message);
        bundle.Unload(true);
    }

    [Fact]
    public void ATypeRegisteredAfterTheFirstReadIsReadToo()
    {
        // Serializer options lock once used, so this first read makes sure a later registration
        // still takes effect.
        JsonDataAssets.Read(PaletteJson);

        JsonDataAssets.RegisterDerived<Shape, Hexagon>("Hexagon");

        var palette = (Palette)JsonDataAssets.Read("""{ "$type": "Palette", "Shapes": [ { "$type": "Hexagon" } ] }""");
        Assert.IsType<Hexagon>(Assert.Single(palette.Shapes));
    }

    [Fact]
    public void AClashingRegistrationIsRefusedAndTheSameOneIsHarmless()
    {
        JsonDataAssets.Register<Palette>();

        // Circle already has a name, so a second one is refused. The next line clashes because
        // "Circle" belongs to another type, and the one after because a base cannot be registered
        // as derived from itself.
        Assert.Throws<InvalidOperationException>(() => JsonDataAssets.RegisterDerived<Shape, Circle>("Round"));
        Assert.Throws<InvalidOperationException>(() => JsonDataAssets.RegisterDerived<Shape, Square>("Circle"));
        Assert.Throws<ArgumentException>(() => JsonDataAssets.RegisterDerived<Shape, Shape>("Shape"));
        // The refused calls must leave the existing registrations as they were.
        Assert.IsType<Circle>(((Palette)JsonDataAssets.Read("""{ "$type": "Palette", "Shapes": [ { "$type": "Circle" } ] }""")).Shapes[0]);
    }

    /// <summary>
    /// Kept out of the constructor's registrations so that it is still unknown at the first read.
    /// </summary>
    private sealed class Hexagon : Shape;
}
