/*
 * Drives the sound manager through its public calls and steps the engine to see how it hands out,
 * holds and takes back pooled sources, and how it fades tracks and sounds. A source stays held
 * while its sound plays, is paused or has been stopped; it returns to the pool when the sound runs
 * out or is freed. Timing rests on 60 engine frames to the second, so the 0.5 s bell lasts 30
 * frames and the 3 s rain 180.
 */
using Norvane.Engine;
using Norvane.Engine.Audio;

namespace Norvane.Tests.Engine;

public sealed class AudioSoundManagerTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly AudioClip rain = AudioSourceTests.Level(3f);
    private readonly AudioClip bell = AudioSourceTests.Level(0.5f);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Looked up on each use rather than kept in a field, because booting another engine replaces
    /// the instance.
    /// </summary>
    private static SoundManager Sounds => SoundManager.Instance;

    /// <summary>
    /// An id of 0 means the sound has no id and cannot be found by one.
    /// </summary>
    private static AudioSource Play(AudioClip clip, int id = 0, bool loop = false, SoundTrack track = SoundTrack.Sfx) =>
        Sounds.PlaySound(clip, new SoundPlayOptions { ID = id, Loop = loop, Track = track });

    [Fact]
    public void PlayingAppliesTheOptionsToAPooledSourceOnTheOptionsTrack()
    {
        var source = Sounds.PlaySound(rain, new SoundPlayOptions { Track = SoundTrack.Music, Volume = 0.4f, Pitch = 1.5f, Loop = true, ID = 3 });

        Assert.True(source.IsPlaying);
        Assert.Same(rain, source.Clip);
        Assert.Same(Sounds.Mixer.Music, source.OutputTrack);
        Assert.Equal((0.4f, 1.5f, true), (source.Volume, source.Pitch, source.Loop));
        Assert.Equal(SoundManager.ObjectName, source.GameObject.Name);
        Assert.True(source.GameObject.SurvivesSceneLoad);
        // Compares by value, so a newly made options object must match the shared default member
        // for member.
        Assert.Equal(new SoundPlayOptions(), SoundPlayOptions.Default);
        Assert.Equal((SoundTrack.Sfx, 1f, 1f, false, false, 0), (SoundPlayOptions.Default.Track, SoundPlayOptions.Default.Volume,
            SoundPlayOptions.Default.Pitch, SoundPlayOptions.Default.Loop, SoundPlayOptions.Default.Fade, SoundPlayOptions.Default.ID));
    }

    [Fact]
    public void SoundsAreFoundByIdNewestFirstAndByClip()
    {
        var first = Play(rain, id: 5, loop: true);
        var other = Play(bell, id: 7);
        var newest = Play(rain, id: 5, loop: true);

        Assert.Same(newest, Sounds.FindSoundById(5));
        Assert.Same(other, Sounds.FindSoundById(7));
        Assert.Null(Sounds.FindSoundById(8));
        Play(bell);
        // The bell just played carries id 0, yet looking for 0 must find nothing.
        Assert.Null(Sounds.FindSoundById(0));
        Assert.Same(newest, Sounds.FindSoundByClip(rain));
        Assert.NotSame(first, newest);

        // Freeing the newest record uncovers the older one with the same id and clip, and clears
        // the freed source's clip.
        Sounds.FreeSound(newest);

        Assert.Same(first, Sounds.FindSoundById(5));
        Assert.Same(first, Sounds.FindSoundByClip(rain));
        Assert.Null(newest.Clip);
        Assert.False(newest.IsPlaying);
    }

    [Fact]
    public void ASoundThatRunsOutIsFreedAndItsSourceReusedWhileAStoppedOneStaysHeld()
    {
        var bellSource = Play(bell, id: 1);
        var rainSource = Play(rain, id: 2);
        // Stopping keeps the record, unlike running out, so this source must not be handed to the
        // next sound.
        Sounds.StopSound(rainSource);

        // One frame more than the bell's 30, while the stopped rain has no playback left to run
        // out.
        engine.Step(31);

        Assert.Null(Sounds.FindSoundById(1));
        Assert.Null(bellSource.Clip);
        Assert.Same(rainSource, Sounds.FindSoundById(2));
        Assert.Same(bellSource, Play(bell));
        // The second bell took over the first one's source, so the pool still holds two: that one
        // and the held rain source.
        Assert.Equal(2, Sounds.PoolSize);
        Sounds.ResumeSound(rainSource);
        Assert.True(rainSource.IsPlaying);
        // Resuming a stopped sound starts it from the beginning, whereas a paused one keeps its
        // place.
        Assert.Equal(0f, rainSource.Time);
    }

    [Fact]
    public void PauseAndResumeHoldTheSoundAndItsPlace()
    {
        var source = Play(bell, id: 4);
        // Six frames put the bell at 0.1 s, the place it must still have after the pause.
        engine.Step(6);
        Sounds.PauseSound(source);

        // Twice the bell's length, so a pause that failed to hold it would let it run out and be
        // freed.
        engine.Step(60);

        Assert.Same(source, Sounds.FindSoundById(4));
        Sounds.ResumeSound(source);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 0.001f);
    }

    [Fact]
    public void FreeingAllStopsEverySoundAndEmptiesTheRecords()
    {
        var sources = new[] { Play(rain, 1, loop: true), Play(bell, 2), Play(rain, 3) };
        // One of the three is paused first, to show that freeing all covers sounds that are not
        // playing at that moment.
        Sounds.PauseSound(sources[1]);

        Sounds.FreeAllSounds();

        Assert.All(sources, s => Assert.False(s.IsPlaying || s.IsPaused));
        Assert.All(new[] { 1, 2, 3 }, id => Assert.Null(Sounds.FindSoundById(id)));
        Assert.Null(Sounds.FindSoundByClip(rain));
        Assert.Contains(Play(bell), sources);
        Assert.Equal(3, Sounds.PoolSize);
    }

    [Fact]
    public void ATrackFadesBetweenTwoVolumesOverTwoSecondsOfFrameTime()
    {
        Sounds.FadeTrack(SoundTrack.Master, 1f, 0f, 2f);
        Assert.Equal(1f, Sounds.GetTrackVolume(SoundTrack.Master));

        engine.Step(60);
        Assert.Equal(0.5f, Sounds.GetTrackVolume(SoundTrack.Master), 0.001f);
        // Frame 119 of 120 must still be above zero, so the fade may not end early; the next frame
        // lands exactly on 0.
        engine.Step(59);
        Assert.True(Sounds.GetTrackVolume(SoundTrack.Master) > 0f);
        engine.Step();
        Assert.Equal(0f, Sounds.GetTrackVolume(SoundTrack.Master));

        Sounds.FadeTrack(SoundTrack.Master, 0f, 0.8f, 2f);
        // Track fades ignore the time scale: with it at 0, 30 frames are still a quarter of 2 s,
        // giving 0.8 × 0.25 = 0.2.
        EngineHost.Clock.TimeScale = 0f;
        engine.Step(30);
        Assert.Equal(0.2f, Sounds.GetTrackVolume(SoundTrack.Master), 0.001f);
        // Setting a volume by hand ends the running fade, or the next 60 frames would move it away
        // from 0.3.
        Sounds.SetTrackVolume(SoundTrack.Master, 0.3f);
        engine.Step(60);
        Assert.Equal(0.3f, Sounds.GetTrackVolume(SoundTrack.Master));
    }

    [Fact]
    public void MutingTheMasterSilencesTrackedSoundsAndKeepsItsVolume()
    {
        Sounds.SetTrackVolume(SoundTrack.Master, 0.7f);
        Sounds.SetTrackVolume(SoundTrack.Sfx, 0.5f);
        var source = Play(rain, loop: true);

        Sounds.MuteMaster();

        Assert.True(Sounds.IsMasterMuted);
        Assert.Equal(0f, source.OutputTrack!.EffectiveVolume);
        Sounds.UnmuteMaster();
        Assert.False(Sounds.IsMasterMuted);
        // The effective volume is the product of master and track, 0.7 × 0.5 = 0.35, restored in
        // full because muting leaves both stored volumes alone.
        Assert.Equal(0.35f, source.OutputTrack.EffectiveVolume, 1e-6f);
        Assert.Equal((0.7f, 0.5f), (Sounds.GetTrackVolume(SoundTrack.Master), Sounds.GetTrackVolume(SoundTrack.Sfx)));
    }

    [Fact]
    public void AFadeInRisesToTheOptionsVolumeAndStoppingItLeavesTheVolumeWhereItIs()
    {
        var options = new SoundPlayOptions { Fade = true, FadeDuration = 1f, Volume = 0.8f, Loop = true };
        var rising = Sounds.PlaySound(rain, options);
        var stopped = Sounds.PlaySound(rain, options);
        Assert.Equal(0f, rising.Volume);

        engine.Step(30);
        // Halfway through a 1 s rise to 0.8 the volume is 0.4, and stopping the fade must freeze
        // it there without jumping to the target.
        Sounds.StopFade(stopped);
        engine.Step(30);

        Assert.Equal(0.8f, rising.Volume, 0.001f);
        Assert.Equal(0.4f, stopped.Volume, 0.001f);
        // With Fade off the remaining FadeDuration has no effect and the sound starts at full
        // volume.
        Assert.Equal(1f, Sounds.PlaySound(bell, options with { Fade = false, Volume = 1f }).Volume);
    }

    [Fact]
    public void ANewBootHasItsOwnSoundManager()
    {
        var before = Sounds;
        Play(rain);

        using var next = new TestEngine();

        Assert.NotSame(before, Sounds);
        Assert.Null(Sounds.FindSoundByClip(rain));
    }
}
