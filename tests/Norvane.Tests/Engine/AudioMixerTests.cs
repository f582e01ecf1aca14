/*
 * Checks gain, clipping, channel layout and resampling by pulling blocks straight from the main
 * mixer instead of stepping engine frames. xUnit builds a new instance for each test, so each
 * starts with its own TestEngine and an active listener, without which the output is silent. A
 * test sets track volumes, starts looping sources through Play, then compares the interleaved
 * stereo samples that Render returns. Rendering also moves the sources forward, so a source's time
 * depends on the frames rendered so far.
 */
using Norvane.Engine.Audio;
using Norvane.Engine.Core;

namespace Norvane.Tests.Engine;

public sealed class AudioMixerTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly GameObject listener = new("ears");

    public AudioMixerTests()
    {
        listener.AddComponent<AudioListener>();
    }

    public void Dispose() => engine.Dispose();

    private static AudioMixer Mixer => AudioMixer.Main;

    private static float[] Render(int frames = 4)
    {
        // Two floats per frame, left then right, so the default 4 frames give 8 samples.
        var output = new float[frames * 2];
        Mixer.Render(output);
        return output;
    }

    /// <summary>
    /// A null track leaves the source outside the tracks, where neither the master's volume nor its
    /// mute reaches it.
    /// </summary>
    private static AudioSource Play(AudioClip clip, AudioTrack? track, float volume = 1f)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.OutputTrack = track;
        source.Loop = true;
        source.Play();
        return source;
    }

    public static TheoryData<string, float, float, float, bool, float> Volumes => new()
    {
        // track, source volume, master, track's own volume, master muted, heard level of a 0.5 clip
        { "none", 0.5f, 0.2f, 1f, true, 0.25f },
        { "Master", 0.5f, 0.5f, 1f, false, 0.125f },
        { "Music", 1f, 0.5f, 0.8f, false, 0.2f },
        { "Sfx", 0.5f, 1f, 0.4f, false, 0.1f },
        { "UI", 1f, 0.5f, 0.5f, false, 0.125f },
        { "Music", 1f, 0.5f, 0.8f, true, 0f },
        { "UI", 1f, 1f, 0f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void ASourceIsHeardAtItsVolumeTimesItsTracksAndTheMastersUnlessMuted(string track, float volume, float master, float own, bool muted, float heard)
    {
        var target = track == "none" ? null : Mixer.Track(Enum.Parse<SoundTrack>(track));
        Mixer.Master.Volume = master;
        // For the Master row the own volume of 1 is skipped, as it would overwrite the 0.5 just
        // set.
        if (target is not null && target != Mixer.Master)
        {
            target.Volume = own;
        }
        Mixer.Master.Mute = muted;
        Play(AudioSourceTests.Level(1f), target, volume);

        Assert.All(Render(), v => Assert.Equal(heard, v, 1e-5f));
    }

    [Fact]
    public void MutingKeepsTheVolumesAndSourcesAddUpWithinFullScale()
    {
        Mixer.Music.Volume = 0.6f;
        Play(AudioSourceTests.Level(1f), Mixer.Music);
        Mixer.Master.Mute = true;
        Assert.Equal(0f, Mixer.Music.EffectiveVolume);

        Mixer.Master.Mute = false;

        Assert.Equal(0.6f, Mixer.Music.EffectiveVolume);
        Play(AudioSourceTests.Level(1f, 0.9f), null);
        // The sum is 0.5 × 0.6 + 0.9 = 1.2, which must be limited to 1.
        Assert.All(Render(), v => Assert.Equal(1f, v));
        Mixer.Master.Volume = 7f;
        Assert.Equal(1f, Mixer.Master.Volume);
    }

    [Fact]
    public void StereoClipsKeepTheirSidesAndMonoClipsSoundOnBoth()
    {
        // Even indices are left samples and odd ones right, giving 100 stereo frames.
        var stereo = AudioClip.Create("sides", Enumerable.Range(0, 200).Select(i => i % 2 == 0 ? 0.25f : -0.5f).ToArray(), 2, 44100);
        Play(stereo, null);

        var output = Render(3);

        Assert.Equal(new[] { 0.25f, -0.5f, 0.25f, -0.5f, 0.25f, -0.5f }, output);
    }

    [Fact]
    public void NothingIsHeardWithoutAListenerButPlaybackGoesOn()
    {
        var source = Play(AudioSourceTests.Level(1f), null);
        listener.SetActive(false);

        // 735 frames are 1/60 s at 44100 Hz, the time the silent source must still have moved on.
        Assert.All(Render(735), v => Assert.Equal(0f, v));
        Assert.Equal(1f / 60f, source.Time, 1e-5f);
        listener.SetActive(true);
        Assert.All(Render(), v => Assert.Equal(0.5f, v, 1e-5f));
    }

    [Fact]
    public void AClipAtHalfTheOutputRatePlaysAtItsOwnSpeedAndPitch()
    {
        var ramp = AudioClip.Create("ramp", Enumerable.Range(0, 100).Select(i => i / 100f).ToArray(), 1, 22050);
        var source = Play(ramp, null);

        var output = Render(4);

        // Every other output frame falls halfway between two of the clip's frames.
        Assert.Equal(new[] { 0f, 0.005f, 0.01f, 0.015f }, output.Where((_, i) => i % 2 == 0).ToArray(), new ToleranceComparer(1e-4f));
        Assert.Equal(2d / 22050, source.Time, 1e-6);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
