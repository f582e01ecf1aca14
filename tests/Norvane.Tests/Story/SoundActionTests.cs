using BrisalNovel.Actions;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Audio;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

/// <summary>Screenplay sounds on the silent device: fades of pauses, resumes and frees, one-shot waits, volume changes and their rewinds.</summary>
public sealed class SoundActionTests : IDisposable
{
    private const int Second = 60;

    private readonly StoryFixture story = new();
    private readonly AudioClip rain = AudioClip.Create("rain", new float[8000 * 30], 1, 8000);
    private readonly AudioClip bell = AudioClip.Create("bell", new float[8000 * 3], 1, 8000);

    public void Dispose() => story.Dispose();

    private AudioManager Audio => story.Scope.Container.Resolve<AudioManager>();

    private AudioSource? Rain => Audio.FindAudioSource(rain, 7) is { } source && ReferenceEquals(source.Clip, rain) ? source : null;

    private SoundAction Out(SoundAction.Modes mode, float fade) => new()
    {
        Name = mode.ToString(),
        Guid = mode.ToString(),
        Mode = mode,
        AudioClip = rain,
        SoundInOptions = new SoundPlayOptions { Loop = true, ID = 7, Volume = 0.8f },
        SoundOutOptions = new SoundAction.SoundManagerOutOptions { ID = 7, Fade = fade > 0f, FadeDuration = fade },
    };

    // The screenplay with a blank step first, so that every action under test can be stepped back over; the loop plays at 0.8.
    private void Load(params ActionBase[] actions)
    {
        var all = new List<ActionBase> { StoryFixture.Blank("b0") };
        for (var i = 0; i < actions.Length; i++)
        {
            all.Add(actions[i]);
            all.Add(StoryFixture.Blank($"b{i + 1}"));
        }
        // On the last program a click does nothing, so the actions under test are never on it.
        all.Add(StoryFixture.Blank("end"));
        story.Load(StoryFixture.Play("s", all.ToArray()));
        story.Next();
        Audio.PlaySound(rain, new SoundPlayOptions { Loop = true, ID = 7, Volume = 0.8f }, pushIntoCache: true, ignoreFade: false);
    }

    [Fact]
    public void AFadedFreeLowersTheVolumeOverItsTimeAndOnlyThenFreesAndAClickFreesAtOnce()
    {
        Load(Out(SoundAction.Modes.Free, 2f));
        story.Next();
        story.Engine.Step(Second);
        Assert.Equal(0.4f, Rain!.Volume, 0.02f);
        Assert.True(Rain.IsPlaying);
        story.Engine.Step(Second + 1);
        Assert.Null(Rain);

        story.Back();
        Assert.Equal(0.8f, Rain!.Volume, 0.001f);
        story.Next();
        story.Engine.Step(Second / 2);
        Assert.Equal(Stage.ReceiptType.SkipToEnd, story.Next());
        Assert.Null(Rain);
    }

    [Fact]
    public void AResumeAfterAFadedPauseFadesBackToTheVolumeFromBeforeThePause()
    {
        Load(Out(SoundAction.Modes.Pause, 1f), Out(SoundAction.Modes.Resume, 1f));
        story.Next();
        story.Engine.Step(Second + 1);
        var source = Rain!;
        Assert.True(source.IsPaused);
        Assert.Equal(0f, source.Volume);

        story.Next();
        story.Engine.Step(Second / 2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Volume, 0.02f);
        story.Engine.Step(Second / 2 + 1);
        Assert.Equal(0.8f, source.Volume, 0.001f);

        // Stepping back over both: the resume pauses again, and rewinding the pause gives the volume back at once.
        story.Back();
        Assert.True(source.IsPaused);
        story.Back();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume, 0.001f);
    }

    [Fact]
    public void AResumeWithoutFadeAfterAFadedPauseRestoresTheVolumeAtOnce()
    {
        Load(Out(SoundAction.Modes.Pause, 1f), Out(SoundAction.Modes.Resume, 0f));
        story.Next();
        story.Engine.Step(Second + 1);
        story.Next();
        story.Engine.Step();

        Assert.True(Rain!.IsPlaying);
        Assert.Equal(0.8f, Rain.Volume, 0.001f);
    }

    public static TheoryData<float, bool, bool, int, bool> OneShots => new()
    {
        // fade-in seconds, ignore await, fast-forward, frames the program plays, sounds
        { 0f, false, false, 0, true },
        { 1f, false, false, Second, true },
        { 1f, true, false, 0, true },
        { 1f, false, true, 0, false },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void AOneShotWaitsForItsFadeInTimeUnlessToldNotToAndIsNotHeardWhenSkipped(float fadeIn, bool ignoreAwait, bool skip, int frames, bool sounds)
    {
        var play = new SoundAction { Name = "bell", Guid = "bell", AudioClip = bell, IgnoreAwait = ignoreAwait, SoundInOptions = new SoundPlayOptions { FadeDuration = fadeIn } };
        Load(play);
        story.Next(skip ? Stage.MoveNextType.PlayerSkip : Stage.MoveNextType.Normal);

        var playing = 0;
        while (story.Stage.CurrentTrack.IsPlaying && playing < 10 * Second)
        {
            story.Engine.Step();
            playing++;
        }
        Assert.InRange(playing, frames - 1, frames + 1);
        Assert.Equal(sounds, Audio.FindAudioSource(bell, 0) is { IsPlaying: true });
    }

    [Fact]
    public void ASkippedLoopStartsAtItsVolumeAndAPlayedOneFadesIn()
    {
        var loop = new SoundAction
        {
            Name = "loop",
            Guid = "loop",
            AudioClip = bell,
            SoundInOptions = new SoundPlayOptions { Loop = true, ID = 9, Volume = 0.6f, Fade = true, FadeDuration = 1f },
        };
        Load(loop);
        story.Next(Stage.MoveNextType.PlayerSkip);
        Assert.Equal(0.6f, Audio.FindAudioSource(bell, 9)!.Volume, 0.001f);

        story.Back();
        Assert.Null(Audio.FindAudioSource(bell, 9));
        story.Next();
        story.Engine.Step(Second / 2);
        Assert.Equal(0.3f, Audio.FindAudioSource(bell, 9)!.Volume, 0.03f);
    }

    [Fact]
    public void AVolumeChangeFadesTheLoopAndItsRewindPutsTheVolumeBackEvenMidFade()
    {
        Load(new SoundVolumeAction { Name = "v", Guid = "v", AudioClip = rain, Id = 7, Volume = 0.2f, Fade = true, Duration = 1f });
        story.Next();
        story.Engine.Step(Second / 2);
        Assert.Equal(0.5f, Rain!.Volume, 0.02f);
        story.Engine.Step(Second / 2 + 1);
        Assert.Equal(0.2f, Rain.Volume, 0.001f);

        story.Back();
        Assert.Equal(0.8f, Rain.Volume, 0.001f);
        story.Next();
        story.Engine.Step(Second / 4);
        story.Back();
        story.Engine.Step(Second);
        Assert.Equal(0.8f, Rain.Volume, 0.001f);
    }

    [Fact]
    public void LeavingTheProgramMidFadeEndsTheFadeAndPausesAndStepsBackToTheVolumeBeforeIt()
    {
        Load(Out(SoundAction.Modes.Pause, 2f));
        story.Next();
        story.Engine.Step(Second);
        var source = Rain!;
        story.Stage.CurrentTrack.ExitCurrentProgram();
        story.Engine.Step();
        Assert.True(source.IsPaused);
        Assert.Equal(0f, source.Volume);

        story.Back();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume, 0.001f);
    }

    [Fact]
    public void RewindingAFreeWithoutARememberedLoopLogsTheMissAndAModeOutOfRangeIsRefused()
    {
        var free = Out(SoundAction.Modes.Free, 0f);
        free.AudioClip = bell;
        Audio.RewindSoundAction(free);
        Assert.Contains("TryGetSoundInCache Error: bell:7", story.Warnings);
        Assert.Null(Audio.FindAudioSource(bell, 0));

        free.Mode = (SoundAction.Modes)4;
        Assert.Throws<ArgumentOutOfRangeException>(() => Audio.RewindSoundAction(free));
    }
}
