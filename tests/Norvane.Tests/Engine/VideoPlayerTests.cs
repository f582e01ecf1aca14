/*
 * Drives a video player on an engine whose clock moves when a test steps it, and reads the outcome
 * back from the player's target texture. The generated clips carry the frame number in their
 * pixels, so one byte is enough to identify the picture. The engine has to exist before the
 * player's game object, which is why it is a field initializer and the player is made in the
 * constructor. The stored-form test leaves the player aside and works on encoded bytes.
 */
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Time;
using Norvane.Engine.Video;

namespace Norvane.Tests.Engine;

/// <summary>The video player's clock on the fake frame clock, its picture, its audio track and the stored form of clips.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly VideoPlayer player;

    public VideoPlayerTests()
    {
        // The assertions on renderer and audio source find those components on this same object,
        // although the tests add just the player.
        player = new GameObject("video").AddComponent<VideoPlayer>();
    }

    public void Dispose() => engine.Dispose();

    // Frame i is filled with the grey value i, so the texture tells which frame it shows.
    private static VideoClip Clip(int frames, float rate, AudioClip? audio = null) =>
        VideoClip.Create("clip", 4, 2, rate, Enumerable.Range(0, frames).Select(i => Enumerable.Repeat((byte)i, 4 * 2 * 4).ToArray()).ToList(), audio);

    /// <summary>
    /// One byte stands for the whole picture because the bytes of a generated frame are equal. It
    /// throws when there is no target texture, as after a release.
    /// </summary>
    private int Shown() => player.TargetTexture!.GetRawData()[0];

    [Fact]
    public void ThePictureFollowsScaledTimeFrameByFrameAndRestsOnTheLastFrameAtTheEnd()
    {
        // Ten frames at ten per second make one second, which is sixty engine steps.
        player.Clip = Clip(10, 10f);
        Assert.Equal(1f, player.Length);
        player.Play();
        Assert.Equal((0, 0), (player.Frame, Shown()));

        // Five steps are 5/60 = 0.083 s, still inside frame 0; the sixth reaches 0.1 s, where
        // frame 1 begins.
        engine.Step(5);
        Assert.Equal(0, Shown());
        engine.Step(1);
        Assert.Equal(1, Shown());
        // Thirty steps in total give 0.5 s, so the frame is 0.5 * 10 = 5.
        engine.Step(24);
        Assert.Equal((5, 0.5f), (Shown(), player.Time));
        // At scale zero these sixty steps add nothing to the player's time; unscaled, they would
        // have run the clip to its end.
        GameTime.TimeScale = 0f;
        engine.Step(60);
        Assert.Equal(5, Shown());
        GameTime.TimeScale = 1f;
        // 59 scaled steps are 0.983 s: the last frame is showing, but the clip's length is not yet
        // reached.
        engine.Step(29);
        Assert.True(player.IsPlaying);
        Assert.Equal(9, Shown());
        engine.Step(1);

        Assert.False(player.IsPlaying);
        Assert.Equal((9, 1f), (Shown(), player.Time));
        engine.Step(30);
        Assert.Equal(9, Shown());
    }

    [Fact]
    public void StopAndPlayStartOverReleaseFreesThePictureAndHideStopsDrawingIt()
    {
        player.Clip = Clip(10, 10f);
        player.Play();
        engine.Step(30);
        // An unchanged version after thirty more steps shows that a stopped player no longer
        // writes to its texture.
        var version = player.TargetTexture!.Version;
        player.Stop();
        engine.Step(30);
        Assert.Equal((false, 0f), (player.IsPlaying, player.Time));
        Assert.Equal(version, player.TargetTexture.Version);

        player.Play();
        Assert.Equal(0, Shown());
        var renderer = player.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Same(player.TargetTexture, renderer.Sprite!.Texture);
        // The picture is as tall as the main camera's view at its default size.
        Assert.Equal(10f, renderer.Sprite.Size.Y, 0.001f);

        player.Hide();
        Assert.False(renderer.Enabled);
        // Hiding switches off the renderer, not the clock: six steps still bring frame 1.
        engine.Step(6);
        Assert.Equal(1, Shown());
        player.Show();
        Assert.True(renderer.Enabled);

        // Held separately because the release clears the player's property, and the texture must
        // still be asked whether it is alive.
        var texture = player.TargetTexture;
        player.Release();
        Assert.Null(player.TargetTexture);
        Assert.Null(renderer.Sprite);
        Assert.False(texture.IsAlive);
    }

    [Fact]
    public void TheAudioTrackPlaysPastTheMixerTracksAtTheDirectVolume()
    {
        // 8000 mono samples at 8000 Hz last one second, as long as the picture.
        var audio = AudioClip.Create("track", new float[8000], 1, 8000);
        player.Clip = Clip(10, 10f, audio);
        player.SetDirectAudioVolume(0, 0.25f);
        // The clip has one audio track, so a volume set for index 1 is dropped and reads back as
        // 0.
        player.SetDirectAudioVolume(1, 0.9f);
        player.Play();

        var source = player.GameObject.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Same(audio, source.Clip);
        Assert.Null(source.OutputTrack);
        Assert.Equal((0.25f, 0f), (player.GetDirectAudioVolume(0), player.GetDirectAudioVolume(1)));
        player.SetDirectAudioVolume(0, 0f);
        Assert.Equal(0f, source.Volume);
        player.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AClipSurvivesItsStoredFormAndAMalformedOneIsRefusedByName()
    {
        // The left pixel carries the index in red and the right one in green, so swapped pixels or
        // channels would show up.
        var frames = Enumerable.Range(0, 3).Select(i => ImageCodec.EncodePng(2, 1, new byte[] { (byte)i, 0, 0, 255, 0, (byte)i, 0, 255 })).ToList();
        var wav = Norvane.Content.WavWriter.Write(new short[] { 0, 16000, -16000, 0 }, 1, 8000);
        var stored = VideoClip.Encode(2, 1, 12f, frames, wav);

        var clip = VideoClip.Decode("ferry", stored);

        Assert.Equal((2, 1, 12f, 3, 1), (clip.Width, clip.Height, clip.FrameRate, clip.FrameCount, clip.AudioTrackCount));
        // Three frames at twelve per second: 3 / 12 = 0.25 s.
        Assert.Equal(0.25f, clip.Length, 0.0001f);
        var pixels = new byte[8];
        clip.CopyFrame(2, pixels);
        Assert.Equal(new byte[] { 2, 0, 0, 255, 0, 2, 0, 255 }, pixels);
        Assert.Equal(4, clip.Audio!.Samples);

        // Ten bytes short at the end, the data must be refused with an error that names the clip.
        var cut = Assert.Throws<InvalidDataException>(() => VideoClip.Decode("ferry", stored[..^10]));
        Assert.Contains("'ferry'", cut.Message);
        Assert.Throws<InvalidDataException>(() => VideoClip.Decode("ferry", "NVSP"u8.ToArray()));
        Assert.Throws<ArgumentException>(() => VideoClip.Create("empty", 2, 2, 10f, new List<byte[]>()));
    }
}
