/*
 * Compiles video recipes directly with VideoRecipeCompiler, without the content tool or a bundle,
 * and checks the decoded frames or the errors collected. Compile writes the recipe to a temporary
 * folder, because the compiler takes a source file, and passes the list that the test then
 * inspects.
 */
using Norvane.Content;
using Norvane.Engine.Video;

namespace Norvane.Tests.Content;

public sealed class VideoRecipeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "norvane-video", Guid.NewGuid().ToString("N"));
    private readonly List<ContentError> errors = new();

    public VideoRecipeTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Returns null for a faulty recipe; the reasons are then in the errors field.
    /// </summary>
    private CompiledAsset? Compile(string recipe)
    {
        var path = Path.Combine(folder, "clip.video.json");
        File.WriteAllText(path, recipe);
        return new VideoRecipeCompiler().Compile(SourceFile.Under(folder, path), "clip", errors);
    }

    [Fact]
    public void AMovingLayerTravelsItsOffsetFromTheFirstFrameToTheLastAndTheSoundBecomesTheTrack()
    {
        var asset = Compile("""
            {
              "width": 8, "height": 2, "frameRate": 4, "length": 1,
              "layers": [ { "shape": "fill", "color": "#000000" } ],
              "moving": [ { "shape": "rect", "rect": [0, 0, 2, 2], "color": "#FF0000", "offset": [6, 0] } ],
              "sound": { "sampleRate": 8000, "length": 1, "sounds": [ { "wave": "sine", "notes": ["A4"], "duration": 1 } ] }
            }
            """);

        Assert.Empty(errors);
        var clip = VideoClip.Decode("clip", asset!.Bytes);
        // Four frames a second for one second make four frames, numbered 0 to 3.
        Assert.Equal((4, 1f, 8000), (clip.FrameCount, clip.Length, clip.Audio!.Frequency));
        // Four bytes for each pixel. The asserts read the first byte, red, of pixels 0 and 7 in
        // one row. The square is 2 wide and moves by 6, so it covers pixels 0 and 1 in frame 0 and
        // pixels 6 and 7 in frame 3: the full offset is reached on the last frame, not after it.
        var pixels = new byte[8 * 2 * 4];
        clip.CopyFrame(0, pixels);
        Assert.Equal(255, pixels[0]);
        Assert.Equal(0, pixels[7 * 4]);
        clip.CopyFrame(3, pixels);
        Assert.Equal(0, pixels[0]);
        Assert.Equal(255, pixels[7 * 4]);
    }

    [Theory]
    [InlineData("""{ "width": 8, "height": 2, "frameRate": 0, "length": 1, "layers": [] }""", "frameRate")]
    [InlineData("""{ "width": 8, "height": 2, "frameRate": 4, "length": 1, "layers": [], "fps": 3 }""", "fps")]
    [InlineData("""{ "width": 8, "height": 2, "frameRate": 4, "length": 1, "layers": [ { "shape": "blob", "color": "#000000" } ] }""", "layers[0].shape")]
    public void AFaultyRecipeNamesItsField(string recipe, string field)
    {
        Assert.Null(Compile(recipe));
        // Comparing only the start of the field leaves room for a more detailed path.
        Assert.Contains(errors, e => e.Field.StartsWith(field, StringComparison.Ordinal));
    }
}
