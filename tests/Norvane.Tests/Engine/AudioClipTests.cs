/*
 * Tests audio clips from their sources to decoded samples: OGG files, 16-bit PCM WAV files, and
 * sound recipes that the content tool turns into clips inside bundles. Recipes are checked at
 * three levels: SoundRecipeReader turns JSON into timed sounds, SoundRecipeCompiler turns sounds
 * into WAV bytes, and ContentTool runs the whole build. Broken input gets as much attention as
 * good input, and error messages must name the clip or the field at fault. Sample data is
 * interleaved by channel, so frame i of a stereo clip sits at 2i and 2i + 1.
 */
using System.Buffers.Binary;
using Norvane.Content;
using Norvane.Engine.Assets;
using Norvane.Engine.Audio;

namespace Norvane.Tests.Engine;

public sealed class AudioClipTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "norvane-audio", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        engine.Dispose();
        // Only tests that write files create this folder, and deleting a missing one would throw.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// With no attack, release or decay the tone has no envelope, so samples can be compared with
    /// the bare waveform. Start is 0.
    /// </summary>
    private static SoundEvent Tone(Waveform wave, double frequency, double duration, double gain = 1, double pan = 0) =>
        new(wave, 0, duration, [frequency], Attack: 0, Release: 0, Decay: 0, gain, pan, Seed: 1);

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Audio", name));

    [Fact]
    public void AnOggFileDecodesToItsChannelsRateLengthAndLevels()
    {
        var clip = AudioClip.FromOgg("tone", Fixture("tone.ogg"));

        Assert.Equal(("tone", 2, 8000, 800), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        // 800 frames of two channels need 1600 floats.
        var data = new float[800 * 2];
        Assert.True(clip.GetData(data, 0));
        // Lossy, so only the levels are compared: the left peaks near 0.37, the right at half of it.
        var left = Enumerable.Range(100, 600).Max(i => MathF.Abs(data[2 * i]));
        // Frames 100 to 699 leave out both ends of the clip, and the maximum over many periods is
        // steadier than any single sample of a lossy file.
        var right = Enumerable.Range(100, 600).Max(i => MathF.Abs(data[2 * i + 1]));
        Assert.InRange(left, 0.3f, 0.45f);
        Assert.InRange(right / left, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 1, 1 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0 })]
    public void BytesThatAreNotOggVorbisAreInvalidData(byte[] bytes)
    {
        // The three inputs are nothing at all, the start of an Ogg page that breaks off, and a
        // RIFF header. They must give the same exception and message, not whatever the decoder
        // underneath happens to throw.
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg("bad", bytes));
        Assert.Equal("The clip bad is not an OGG Vorbis file.", error.Message);
    }

    [Fact]
    public void AnOggClipInABundleLoadsAsAClip()
    {
        var writer = new AssetBundleWriter();
        writer.Add("tone", AudioClip.OggKind, Fixture("tone.ogg"));
        Directory.CreateDirectory(root);
        var path = Path.Combine(root, "clips.bundle");
        writer.WriteTo(path);
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;

        var clip = engine.Run(bundle.LoadAssetAsync<AudioClip>("tone"));

        Assert.Equal(800, clip?.Samples);
        bundle.Unload(true);
    }

    [Fact]
    public void AGeneratedWavDecodesToTheSamplesFrameRateAndLengthItWasMadeWith()
    {
        // 441 Hz at 44100 Hz: a period of exactly 100 frames; pan 1 leaves the left channel silent.
        var recipe = new SoundRecipe(44100, 2, 1, null, [Tone(Waveform.Square, 441, 0.5, gain: 0.5, pan: 1)]);

        var clip = AudioClip.FromWav("square", SoundRecipeCompiler.Generate(recipe));

        // Half a second at 44100 Hz is 22050 frames; Samples counts frames, not single values over
        // both channels.
        Assert.Equal((2, 44100, 22050), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(0.5f, clip.Length);
        // 200 floats hold 100 stereo frames, exactly one period of the square wave.
        var data = new float[200];
        Assert.True(clip.GetData(data, 0));
        var right = Enumerable.Range(0, 100).Select(i => data[2 * i + 1]).ToArray();
        Assert.All(Enumerable.Range(0, 100), i => Assert.Equal(0f, data[2 * i]));
        // The first 50 frames are the high half of the period and the rest the low half. A stored
        // 16384 divided by 32768 is exactly 0.5, the gain, so no tolerance is needed.
        Assert.All(right[..50], v => Assert.Equal(16384 / 32768f, v));
        Assert.All(right[50..], v => Assert.Equal(-16384 / 32768f, v));
        // Samples is one past the last frame, so there is nothing to read and the call returns
        // false.
        Assert.False(clip.GetData(data, clip.Samples));
    }

    [Fact]
    public void ARecipeMakesTheSameBytesEveryTimeWithExactPitchesAndPeaks()
    {
        // The noise starts at 0.1 s, frame 4410, so the first 100 frames, checked below, hold only
        // the sine.
        var recipe = new SoundRecipe(44100, 1, 1, 0.2, [
            Tone(Waveform.Sine, 441, 0.2),
            new SoundEvent(Waveform.Noise, 0.1, 0.05, [], 0, 0.01, 2, 0.5, 0, 9),
        ]);

        var first = SoundRecipeCompiler.Generate(recipe);
        // The second recipe carries a copied list of the same sounds, so the bytes must depend on
        // values alone. The noise repeats because its seed is part of the recipe.
        var second = SoundRecipeCompiler.Generate(recipe with { Sounds = recipe.Sounds.ToList() });

        Assert.Equal(first, second);
        var pcm = AudioClip.FromWav("tone", first);
        var data = new float[100];
        pcm.GetData(data, 0);
        // One period is 100 frames, so the sine peaks at frame 25 and bottoms out at 75. A 16-bit
        // sample goes up to 32767, which is why the peak is just under 1.
        Assert.Equal(32767 / 32768f, data[25]);
        Assert.Equal(-32767 / 32768f, data[75]);
        Assert.Equal(0f, data[0]);
        // C4 lies nine semitones below A4: 440 × 2^(-9/12) is about 261.626.
        Assert.Equal(261.6255653005986, NoteNames.Frequency("C4")!.Value, 1e-9);
        Assert.Equal(440d, NoteNames.Frequency("A4"));
        Assert.Equal(880d, NoteNames.Frequency("A5"));
        Assert.Equal(NoteNames.Frequency("C#4"), NoteNames.Frequency("Db4"));
    }

    /// <summary>
    /// Builds a small WAV by hand so that a test can spoil one field at a time. A negative
    /// dataBytes means the true size, and a null blockAlign means the value that follows from
    /// channels and bits; passing either makes the header lie about the data.
    /// </summary>
    private static byte[] Wav(ushort format = 1, ushort channels = 1, ushort bits = 16, int frames = 4, bool dataFirst = false, int dataBytes = -1, ushort? blockAlign = null)
    {
        // 8 bytes of chunk header and 16 of format. The byte rate at offset 16 stays zero.
        var fmt = new byte[24];
        "fmt "u8.CopyTo(fmt);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(8), format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(10), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(12), 22050);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(20), blockAlign ?? (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(22), bits);
        // Two bytes per sample whatever bits says, so changing bits alters the header and not the
        // amount of data.
        var size = frames * channels * 2;
        var data = new byte[8 + size];
        "data"u8.CopyTo(data);
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(4), (uint)(dataBytes < 0 ? size : dataBytes));
        var body = dataFirst ? data.Concat(fmt) : fmt.Concat(data);
        // An odd-sized chunk before the format, with its pad byte, must be skipped.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // The RIFF size is left as four zero bytes, so these files read only as long as the reader
        // does not insist on that field.
        return "RIFF"u8.ToArray().Concat(new byte[4]).Concat("WAVE"u8.ToArray()).Concat(list).Concat(body).ToArray();
    }

    [Fact]
    public void AWavWithOtherChunksAndAPaddedChunkReads()
    {
        // Besides the format and data, the helper adds a LIST chunk of 3 bytes and a pad byte. A
        // reader that forgot the pad would look for the next chunk one byte too early.
        var clip = AudioClip.FromWav("plain", Wav(channels: 2, frames: 3));

        Assert.Equal((2, 22050, 3), (clip.Channels, clip.Frequency, clip.Samples));
    }

    /// <summary>
    /// Each row has one fault. "cut short" claims 400 bytes where 8 exist. "half frame" claims 6
    /// bytes, one and a half stereo frames of 4, but 8 are present, so it does not also run past
    /// the end. "no data" cuts at byte 48, after 12 bytes of RIFF header, 12 of LIST and 24 of
    /// format, just where the data chunk would begin.
    /// </summary>
    public static TheoryData<string, byte[], string> BadWavs => new()
    {
        { "not riff", "RIFX0000WAVEfmt "u8.ToArray(), "not a RIFF/WAVE file" },
        { "float", Wav(format: 3, bits: 32), "format 3 with 32-bit samples is not 16-bit PCM" },
        { "8-bit", Wav(bits: 8), "format 1 with 8-bit samples" },
        { "surround", Wav(channels: 6), "6 channels" },
        { "bad block", Wav(channels: 2, blockAlign: 2), "the block size 2" },
        { "data first", Wav(dataFirst: true), "the sample data comes before the format" },
        { "cut short", Wav(dataBytes: 400), "runs past the end" },
        { "half frame", Wav(channels: 2, frames: 2, dataBytes: 6), "ends inside a frame" },
        { "no data", Wav()[..48], "there is no sample data" },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void AFileThatIsNot16BitPcmMonoOrStereoIsRefusedWithTheReason(string what, byte[] bytes, string reason)
    {
        // The row's label doubles as the clip name, which the message has to quote.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(what, bytes));

        Assert.Contains(reason, e.Message);
        Assert.Contains($"'{what}'", e.Message);
    }

    /// <summary>
    /// Lays out the smallest content folder the build accepts here: a list naming one bundle, and a
    /// folder of the same name holding one recipe. The file name without ".sound.json" becomes the
    /// asset name, "chime".
    /// </summary>
    private string WriteContent(string recipe)
    {
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "bundles/audio_sfx"));
        File.WriteAllText(Path.Combine(content, "bundles.json"), """{ "bundles": [{ "name": "audio_sfx" }] }""");
        File.WriteAllText(Path.Combine(content, "bundles/audio_sfx/chime.sound.json"), recipe);
        return content;
    }

    [Fact]
    public void ARecipeInTheContentBuildsIntoAClipThatLoadsFromItsBundleAsOneObject()
    {
        var content = WriteContent("""{ "sounds": [{ "wave": "sine", "notes": ["A5"], "duration": 0.25, "decay": 3 }] }""");
        var output = Path.Combine(root, "out");

        // ContentTool returns 0 for success and 1 for a failed build, as the bad recipe test
        // shows.
        Assert.Equal(0, ContentTool.Run([content, output], TextWriter.Null, TextWriter.Null));

        var bundle = AssetBundle.LoadFromFile(Path.Combine(output, "AssetBundles/audio_sfx.bundle"), AssetBundle.HeaderSize)!;
        var clip = bundle.LoadAsset<AudioClip>("chime")!;
        // The recipe names neither channels nor rate, so mono and 44100 Hz are the defaults being
        // checked.
        Assert.Equal(("chime", 1, 44100, 0.25f), (clip.Name, clip.Channels, clip.Frequency, clip.Length));
        Assert.Same(clip, bundle.LoadAsset<AudioClip>("chime"));
        Assert.Null(bundle.LoadAsset<TextAsset>("chime"));
        bundle.Unload(true);
        Assert.False(clip.IsAlive);
    }

    /// <summary>
    /// Pairs a recipe with the start of the error it must cause. The text opens with the path of
    /// the field, indexes included, such as melodies[0].notes[1] for the second note. The sound
    /// that starts at 100 s and lasts 100 s is refused for the clip's total of 200 s, not for
    /// either number alone.
    /// </summary>
    public static TheoryData<string, string> BadRecipes => new()
    {
        { """{ "sounds": [{ "wave": "sine", "duration": 1 }] }""", "sounds[0].notes: a tone needs notes" },
        { """{ "sounds": [{ "wave": "organ", "notes": ["A4"], "duration": 1 }] }""", "sounds[0].wave: the wave is one of" },
        { """{ "sounds": [{ "wave": "sine", "notes": ["H4"], "duration": 1 }] }""", "sounds[0].notes[0]: a note is a name" },
        { """{ "sounds": [{ "wave": "sine", "notes": [440] }] }""", "sounds[0].duration: required" },
        { """{ "sounds": [{ "wave": "noise", "notes": ["A4"], "duration": 1 }] }""", "sounds[0].notes: noise has no notes" },
        { """{ "sounds": [{ "wave": "sine", "notes": [440], "duration": 1, "decay": 1.5 }] }""", "sounds[0].decay: a whole number from 0 to 8" },
        { """{ "sounds": [{ "wave": "sine", "notes": [440], "duration": 1, "volume": 1 }] }""", "sounds[0].volume: unknown member" },
        { """{ "channels": 3, "length": 1 }""", "channels: a whole number from 1 to 2" },
        { """{ "length": 0 }""", "length: a number above 0" },
        { """{ "sounds": [{ "wave": "sine", "notes": [440], "at": 100, "duration": 100 }] }""", "length: the clip would last 200 s" },
        { """{ "melodies": [{ "wave": "saw", "tempo": 120, "notes": "C4/1 X4/1" }] }""", "melodies[0].notes[1]: 'X4' is not a note name" },
        { """{ "melodies": [{ "wave": "saw", "tempo": 120, "notes": "C4/0" }] }""", "melodies[0].notes[0]: 'C4/0': the beats" },
        { """{ "melodies": [{ "wave": "saw", "notes": "C4" }] }""", "melodies[0].tempo: required" },
        { """{ }""", "sounds: a recipe needs sounds" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void ABadRecipeFailsTheBuildNamingItsField(string recipe, string what)
    {
        var content = WriteContent(recipe);
        var errors = new StringWriter();

        Assert.Equal(1, ContentTool.Run([content, Path.Combine(root, "out")], TextWriter.Null, errors));

        // Since the expected text must follow "error: " directly, a message that names the wrong
        // field fails even if its wording is right.
        Assert.Contains($"chime.sound.json: error: {what}", errors.ToString());
    }

    [Fact]
    public void AMelodyLaysItsNotesOutInBeatsAtItsTempo()
    {
        // Collects problems instead of throwing, so the test has to check that the list stays
        // empty.
        var errors = new List<ContentError>();
        using var json = System.Text.Json.JsonDocument.Parse("""
            { "melodies": [{ "wave": "triangle", "tempo": 120, "at": 1, "notes": "C4+E4/2 -/1 A4 G4/0.5", "attack": 0.1, "release": 0.3 }] }
            """);

        var recipe = SoundRecipeReader.Read(new SourceFile("m.sound.json", "m.sound.json"), json.RootElement, errors)!;

        Assert.Empty(errors);
        // At tempo 120 a beat lasts 0.5 s. From 1 s the C4+E4 chord takes 2 beats and counts as
        // one sound with two frequencies; the rest adds 0.5 s and no sound; A4 without a number
        // lasts one beat from 2.5 s; G4 takes half a beat from 3 s.
        Assert.Equal(new[] { (1d, 1d, 2), (2.5, 0.5, 1), (3d, 0.25, 1) }, recipe.Sounds.Select(s => (s.Start, s.Duration, s.Frequencies.Count)));
        // Attack and release longer than the last note shrink in proportion.
        Assert.Equal(0.0625, recipe.Sounds[2].Attack, 1e-12);
        // 0.1 + 0.3 is 0.4 s for a note of 0.25 s, so both are scaled by 0.625, to 0.0625 and
        // 0.1875.
        Assert.Equal(0.1875, recipe.Sounds[2].Release, 1e-12);
    }

    [Theory]
    [InlineData("audio_bgm", "title_loop", 2, 9.6f)]
    [InlineData("audio_sfx", "ui_click", 1, 0.03f)]
    [InlineData("audio_sfx", "ui_confirm", 1, 0.59f)]
    public void TheGamesBuiltSoundsLoadAndEndAtRest(string bundleName, string clipName, int channels, float length)
    {
        // These are the game's own bundles, found beside the test binaries, so changing one of
        // these sounds may mean updating the channels or length in the rows above.
        var path = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "AssetBundles", bundleName + ".bundle");
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;

        var clip = bundle.LoadAsset<AudioClip>(clipName)!;

        Assert.Equal((channels, 44100), (clip.Channels, clip.Frequency));
        // The third argument is a tolerance of a millisecond, as a length is a whole number of
        // frames and may miss the decimal slightly.
        Assert.Equal(length, clip.Length, 0.001f);
        // One float per channel holds a single frame, read from Samples - 1, the last valid
        // position.
        var edge = new float[channels];
        clip.GetData(edge, clip.Samples - 1);
        // A clip ends at rest, so it neither clicks when cut off nor when it loops.
        Assert.All(edge, v => Assert.Equal(0f, v));
        bundle.Unload(true);
    }
}
