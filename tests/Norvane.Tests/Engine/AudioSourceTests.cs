/*
 * Covers a single source's playback: running out, looping, pitch, pausing, one-shots, disabling, a
 * destroyed clip and volume tweens. The constructor adds a source to a new game object after the
 * engine has booted, and tests then step 60 frames to the second, each moving playback by 735
 * output samples. No listener exists unless a test adds one, so most of them exercise the path
 * that advances unheard sources. Other test classes build their clips with Level too.
 */
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Tweening;

namespace Norvane.Tests.Engine;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        source = new GameObject("speaker").AddComponent<AudioSource>();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>A clip of a constant level, so mixed output shows the gain applied.</summary>
    internal static AudioClip Level(float seconds, float level = 0.5f, int channels = 1, int rate = 44100) =>
        AudioClip.Create("level", Enumerable.Repeat(level, (int)(seconds * rate) * channels).ToArray(), channels, rate);

    [Fact]
    public void AClipThatDoesNotLoopPlaysForItsLengthOnTheFrameClockThenStops()
    {
        source.Clip = Level(1f);
        source.Play();

        engine.Step(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 0.001f);
        // Frame 59 of 60 must still play; the next one reaches the end, rewinds the time and
        // releases the mixer's voice.
        engine.Step(29);
        Assert.True(source.IsPlaying);
        engine.Step();

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, AudioMixer.Main.VoiceCount);
    }

    // Heard sources are mixed sample by sample, unheard ones skipped ahead: both must wrap alike,
    // also where the clip's end falls inside a frame's block.
    [Theory]
    [InlineData(1f, 40, false)]
    [InlineData(1f, 40, true)]
    [InlineData(2f, 40, true)]
    [InlineData(0.7f, 90, true)]
    [InlineData(0.5f, 70, false)]
    [InlineData(0.5f, 70, true)]
    public void ALoopingClipWrapsAroundItsEnd(float pitch, int frames, bool heard)
    {
        // The listener decides which of the two paths runs; the expected position is the same for
        // both.
        if (heard)
        {
            source.GameObject.AddComponent<AudioListener>();
        }
        source.Clip = Level(0.41f);
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();

        engine.Step(frames);

        Assert.True(source.IsPlaying);
        // One frame is 44100 / 60 = 735 samples. At pitch 2, 40 frames play 58800 samples, which
        // wraps the clip of about 18081 samples three times.
        var played = pitch * frames * 735d;
        // Guards the test itself: without passing the end at least once, the position would prove
        // nothing about wrapping.
        Assert.True(played > source.Clip.Samples);
        Assert.Equal(played % source.Clip.Samples / 44100d, source.Time, 1e-6);
    }

    [Fact]
    public void TurningLoopOffLetsTheClipRunOutAndPitchShortensIt()
    {
        source.Clip = Level(1f);
        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        // At pitch 2, 45 frames play 1.5 s of clip, leaving the source 0.5 s into its second pass.
        // The other half needs 15 frames, hence 14 and then 1 below.
        engine.Step(45);
        Assert.True(source.IsPlaying);

        source.Loop = false;
        engine.Step(14);
        Assert.True(source.IsPlaying);
        engine.Step();

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePlaceUnpauseAndPlayGoOnStopRewinds()
    {
        source.Clip = Level(2f);
        source.Play();
        engine.Step(30);

        source.Pause();
        engine.Step(60);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time, 0.001f);

        source.UnPause();
        engine.Step(30);
        Assert.Equal(1f, source.Time, 0.001f);
        source.Pause();
        source.Play();
        Assert.True(source.IsPlaying);
        // Play on a source that is already playing must not restart it, so the time stays at 1 s.
        source.Play();
        Assert.Equal(1f, source.Time, 0.001f);

        source.Stop();
        Assert.False(source.IsPlaying || source.IsPaused);
        Assert.Equal(0f, source.Time);
        // A time set while stopped is where Play begins, so only 0.5 s of the 2 s clip is left and
        // 30 frames finish it.
        source.Time = 1.5f;
        source.Play();
        engine.Step(30);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AnotherClipStopsThePlayingOneAndAOneShotPlaysBesideIt()
    {
        source.Clip = Level(2f);
        source.Play();
        engine.Step(10);

        // Assigning a different clip object stops playback even though its content is the same.
        source.Clip = Level(2f);
        Assert.False(source.IsPlaying);
        source.PlayOneShot(Level(0.25f));
        Assert.True(source.IsPlaying);
        // IsPlaying counts the one-shot, but Time follows the source's own clip, which is stopped
        // at 0.
        Assert.Equal(0f, source.Time);
        // 15 frames are exactly the one-shot's 0.25 s.
        engine.Step(15);

        Assert.False(source.IsPlaying);
        Assert.NotNull(source.Clip);
    }

    [Fact]
    public void ADisabledSourceDoesNotPlayAndDisablingStopsIt()
    {
        var warnings = new List<string>();
        // Subscribed before anything plays, so the warning from the refused Play is caught along
        // with its text.
        EngineHost.Log.MessageReceived += (text, _, level) =>
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(text);
            }
        };
        source.Clip = Level(1f);
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Contains(warnings, w => w.Contains("speaker") && w.Contains("disabled"));
    }

    [Fact]
    public void AClipDestroyedWithItsBundleFallsSilent()
    {
        var path = Path.Combine(engine.DataPath, "sfx.bundle");
        Directory.CreateDirectory(engine.DataPath);
        // One second of silent mono samples; only whether the source is playing matters here.
        var wav = Norvane.Content.WavWriter.Write(new short[44100], 1, 44100);
        new AssetBundleWriter().Add("hum", AudioClip.Kind, wav).WriteTo(path);
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;
        source.Clip = bundle.LoadAsset<AudioClip>("hum");
        source.Play();
        engine.Step();

        // Unloading with true destroys the clip as well. Only one of its 60 frames has been
        // played, so it cannot have stopped by running out.
        bundle.Unload(true);
        engine.Step();

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AVolumeTweenFadesTheSourceOnTheFrameClockAndDiesWithIt()
    {
        source.Clip = Level(3f);
        source.Play();

        // Linear easing makes the halfway volume 0.5; another curve could give a different value
        // at frame 30.
        var fade = source.TweenFade(0f, 1f).SetEase(Ease.Linear);
        engine.Step(30);
        Assert.Equal(0.5f, source.Volume, 0.01f);
        engine.Step(30);
        Assert.Equal(0f, source.Volume);

        var again = source.TweenFade(1f, 1f);
        // Destroying the target must end the tween that drives it, while the earlier fade, already
        // finished, still reports completion.
        EngineObject.Destroy(source);
        engine.Step();
        Assert.False(again.IsActive);
        Assert.True(fade.IsComplete);
    }
}
