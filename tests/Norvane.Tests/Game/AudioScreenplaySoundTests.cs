/*
 * Checks how AudioManager keeps track of sounds started from a clip and SoundPlayOptions, and how
 * it finds, pauses, stops and frees them by clip and id. Tests start sounds with Play on generated
 * clips and then look at the returned sources, whose state shows what was reached. Id 0 stands for
 * all recorded sounds of the clip, another id for one sound. Looping sounds pushed into the cache
 * are also remembered in a list per clip, read with TryGetLoopSoundSources.
 */
using Norvane.Engine;
using Norvane.Engine.Audio;
using Norvane.Engine.Logging;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

/// <summary>Screenplay sounds played through the sound manager and recorded by the audio manager.</summary>
public sealed class AudioScreenplaySoundTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();
    private readonly GameLifetimeScope scope;
    /// <summary>
    /// Three seconds are 180 steps, more than any test here takes, so these clips do not run out
    /// midway.
    /// </summary>
    private readonly AudioClip rain = Clip("rain", 3f);
    private readonly AudioClip bell = Clip("bell", 3f);

    public AudioScreenplaySoundTests()
    {
        scope = engine.LoadFirstScene();
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
    }

    public void Dispose()
    {
        // Start-up goes on loading in the frame loop; it is let finish so that nothing is left queued.
        engine.Run(scope.StartupTask);
        engine.Dispose();
    }

    private AudioManager Audio => scope.Container.Resolve<AudioManager>();

    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// The last argument is false, so a fade in the options would run; the fade test calls
    /// PlaySound itself to set it.
    /// </summary>
    private AudioSource Play(AudioClip clip, int id = 0, bool loop = false, bool push = true) =>
        Audio.PlaySound(clip, new SoundPlayOptions { ID = id, Loop = loop }, push, false);

    [Fact]
    public void FreeingByClipFreesEveryRecordedSoundAndByIdOnlyThatOne()
    {
        var first = Play(rain, id: 4, loop: true);
        var second = Play(rain, id: 5, loop: true);
        var third = Play(rain, loop: true);
        var other = Play(bell, id: 6);
        // A given id decides alone: 5 finds the second source even when asked with bell, and the
        // unused id 9 finds nothing instead of falling back on the clip.
        Assert.Same(second, Audio.FindAudioSource(bell, 5));
        Assert.Same(third, Audio.FindAudioSource(rain, 0));
        Assert.Null(Audio.FindAudioSource(rain, 9));

        Audio.FreeSound(rain, 5);
        Assert.Null(second.Clip);
        Assert.True(first.IsPlaying && third.IsPlaying);
        Assert.True(Audio.TryGetLoopSoundSources(rain, 0, out var left));
        Assert.Equal(new[] { first, third }, left);

        Audio.FreeSound(rain, 0);
        Assert.False(first.IsPlaying || third.IsPlaying);
        Assert.Null(Audio.FindAudioSource(rain, 0));
        // Freeing the last loop leaves an empty list behind, so true does not promise a source;
        // the caller has to look at the list.
        Assert.True(Audio.TryGetLoopSoundSources(rain, 0, out left));
        Assert.Empty(left);
        Assert.True(other.IsPlaying);
    }

    [Fact]
    public void PauseResumeAndStopActOnTheRecordedSoundsOfTheClipOrTheSoundWithTheId()
    {
        var first = Play(rain, id: 4);
        var second = Play(rain);
        var other = Play(bell, id: 6);

        Audio.PauseSound(rain, 0);
        Assert.True(first.IsPaused && second.IsPaused);
        Assert.True(other.IsPlaying);
        Audio.ResumeSound(rain, 4);
        Assert.True(first.IsPlaying && second.IsPaused);

        // With an id, the sound of that id is taken even when it plays another clip.
        Audio.PauseSound(rain, 6);
        Assert.True(other.IsPaused);
        Audio.ResumeSound(rain, 0);
        Assert.True(first.IsPlaying && second.IsPlaying);

        Audio.StopSound(rain, 0);
        Assert.False(first.IsPlaying || second.IsPlaying);
        // Steps are taken because a sound that ends by itself loses its clip in the frame loop. A
        // stopped one has to keep it.
        engine.Step(2);
        Assert.Same(rain, second.Clip);

        // A clip with nothing recorded is left alone, whatever the id.
        Audio.ResumeSound(Clip("never", 1f), 6);
        Assert.True(other.IsPaused);
    }

    [Fact]
    public void ASourceThatWentOnToAnotherClipIsNoLongerTheOldClips()
    {
        var blip = Clip("blip", 0.05f);
        var once = Play(blip);
        // The blip lasts 0.05 seconds, three steps, so ten are enough for it to end and its source
        // to become free.
        engine.Step(10);
        Assert.Null(once.Clip);

        var reused = Play(bell);
        Assert.Same(once, reused);

        // The record of blip must no longer lead to this source, or freeing the old clip would cut
        // off the bell now playing on it.
        Audio.FreeSound(blip, 0);
        Audio.PauseSound(blip, 0);
        Assert.True(reused.IsPlaying);
        Assert.Same(bell, reused.Clip);
    }

    [Fact]
    public void IgnoringTheFadeStartsAtFullVolumeOtherwiseTheFadeRuns()
    {
        var options = new SoundPlayOptions { Volume = 0.8f, Fade = true, FadeDuration = 1f, Loop = true };

        var faded = Audio.PlaySound(rain, options, true, false);
        var direct = Audio.PlaySound(bell, options, true, true);

        Assert.Equal((0f, 0.8f), (faded.Volume, direct.Volume));
        engine.Step(30);
        // 30 steps are half of the one-second fade, so half of 0.8 is reached.
        Assert.Equal(0.4f, faded.Volume, 0.01f);
    }

    [Fact]
    public void OnlyLoopingSoundsPushedIntoTheCacheAreRememberedAndAMissIsLogged()
    {
        // Only the first sound is both looping and pushed. The second lacks the push and the third
        // the loop, so bell is not found under either id.
        Play(rain, loop: true);
        Play(bell, loop: true, push: false);
        Play(bell, id: 3);

        Assert.True(Audio.TryGetLoopSoundSources(rain, 0, out _));
        Assert.False(Audio.TryGetLoopSoundSources(bell, 0, out var none));
        Assert.Null(none);
        Assert.False(Audio.TryGetLoopSoundSources(bell, 3, out _));

        // The successful lookup logs nothing; each miss gives one warning with the clip's name and
        // the id asked for.
        Assert.Equal(new[] { ("TryGetSoundInCache Error: bell:0", LogLevel.Warning), ("TryGetSoundInCache Error: bell:3", LogLevel.Warning) }, log);
    }

    [Fact]
    public void UnloadingTheStageFreesEverySoundAndForgetsWhatWasRemembered()
    {
        var looping = Play(rain, id: 2, loop: true);
        var once = Play(bell);
        var events = scope.Container.Resolve<EventManager>();

        // The event acts at once: the checks follow without a step.
        events.Fire(EventEnum.Unload_Stage);

        Assert.False(looping.IsPlaying || once.IsPlaying);
        Assert.Null(looping.Clip);
        // Unlike freeing by clip, which leaves an empty list, unloading drops the entry itself, so
        // the lookup fails.
        Assert.False(Audio.TryGetLoopSoundSources(rain, 0, out _));
        Assert.False(Audio.TryGetLoopSoundSources(rain, 2, out _));
        Assert.Null(Audio.FindAudioSource(rain, 2));
    }
}
