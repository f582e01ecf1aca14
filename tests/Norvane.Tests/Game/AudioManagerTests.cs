/*
 * Drives AudioManager inside the loaded game scope and compares source volumes, mixer tracks,
 * settings and log messages. The constructor loads the scope without stepping a frame; tests that
 * need sound call Start, which changes the settings before the manager reads them and then lets
 * start-up finish. Music and Effect run the engine until a play call has its result, while fades
 * are kept as tasks and advanced with Step, 60 steps to the second. A source's volume has the main
 * volume multiplied in, whereas the tracks hold the main, music and effects volumes separately.
 */
using Norvane.Engine;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

/// <summary>The audio manager in the real root scope, playing the demo's title music and interface sounds.</summary>
public sealed class AudioManagerTests : IDisposable
{
    private static readonly AudioInfo Title = AudioLoaderTests.Entry(AudioAssetType.BGM, "audio_bgm", "title_loop");
    private static readonly AudioInfo Click = AudioLoaderTests.Entry(AudioAssetType.SFXGroup, "audio_sfx", "ui_click");
    private static readonly AudioInfo Confirm = AudioLoaderTests.Entry(AudioAssetType.SFXGroup, "audio_sfx", "ui_confirm");

    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();
    private readonly GameLifetimeScope scope;

    public AudioManagerTests()
    {
        scope = FirstScene.Load();
        // The title menu would start its own music; these tests play every clip themselves.
        scope.AssetInfoList = WithoutTitleMenu(scope.AssetInfoList!);
        // Subscribed after the scene has loaded, so messages from the loading itself are not in
        // the log.
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
    }

    public void Dispose()
    {
        // Start-up goes on loading in the frame loop; it is let finish so that nothing is left queued.
        engine.Run(scope.StartupTask);
        engine.Dispose();
    }

    private AudioManager Audio => scope.Container.Resolve<AudioManager>();

    private GameSettings Settings => scope.GameSettings!;

    private static SoundManager Sounds => SoundManager.Instance;

    /// <summary>
    /// Evaluated anew at each use, so a test can read it again after further steps. The excluded
    /// message says that no UIViewInfo with id 8 was found; these tests expect it and do not count
    /// it as a problem.
    /// </summary>
    private IEnumerable<(string Text, LogLevel Level)> Problems => log.Where(l => l.Level != LogLevel.Log && l.Text != "未找到id为8的UIViewInfo");

    /// <summary>
    /// Makes a new catalogue that shares the named lists with the given one. Whatever is not named
    /// here keeps the default of a new AssetInfoList, so a list added to the type has to be added
    /// here as well to reach the tests.
    /// </summary>
    private static AssetInfoList WithoutTitleMenu(AssetInfoList catalogue) => new()
    {
        UIItemInfos = catalogue.UIItemInfos,
        SpriteInfos = catalogue.SpriteInfos,
        AudioInfos = catalogue.AudioInfos,
        TemplateInfos = catalogue.TemplateInfos,
        DialogueTreeInfos = catalogue.DialogueTreeInfos,
        DataAssetInfos = catalogue.DataAssetInfos,
    };

    /// <summary>
    /// The order matters: settings first, then one step in which the manager takes switches and
    /// volumes from them, then the rest of start-up. A setting changed after the step would reach
    /// the manager only through its setters.
    /// </summary>
    private void Start(Action<GameSettings>? settings = null)
    {
        settings?.Invoke(Settings);
        engine.Step();
        engine.Run(scope.StartupTask);
    }

    /// <summary>
    /// Null does not have to mean failure: it also comes back when the entry is not music, or when
    /// the same music is already playing and force is false.
    /// </summary>
    private AudioSource? Music(AudioInfo? info, bool force = false) => engine.Run(Audio.PlayBgmAsync(info, force));

    /// <summary>
    /// Null when the entry is missing or is music, when effects are off, or when the clip cannot be
    /// found.
    /// </summary>
    private AudioSource? Effect(AudioInfo? info, bool loop = false, float volume = 1f) => engine.Run(Audio.PlaySoundAsync(info, loop, volume));

    private (float Master, float Music, float Sfx, float UI) Tracks() => (
        Sounds.GetTrackVolume(SoundTrack.Master), Sounds.GetTrackVolume(SoundTrack.Music),
        Sounds.GetTrackVolume(SoundTrack.Sfx), Sounds.GetTrackVolume(SoundTrack.UI));

    [Fact]
    public void TheRootScopeMakesOneLoaderAndTheManagerObjectWithItsListener()
    {
        // Both registrations have to lead to one object; two loaders would each have their own
        // caches and their own idea of the music held.
        Assert.Same(scope.Container.Resolve<AudioLoader>(), scope.Container.Resolve<IAudioLoader>());
        var host = GameObject.Find(AudioManager.ObjectName);
        Assert.NotNull(host);
        Assert.NotNull(host.GetComponent<AudioListener>());
        Assert.True(host.SurvivesSceneLoad);
    }

    [Fact]
    public void BeforeTheStartStepEffectsAreOffAndNothingPlays()
    {
        var early = Audio.PlaySoundAsync(Click, false, 1f);

        Assert.True(early.IsCompletedSuccessfully);
        Assert.Null(engine.Run(early));
        Assert.Equal(0f, Audio.CurrentMainVolume);
        // Sources are added to the manager's object as sounds need them, so a refused call leaves
        // none behind.
        Assert.Empty(GameObject.Find(AudioManager.ObjectName)!.GetComponents<AudioSource>());
    }

    /// <summary>
    /// The first row gives 0.5 × 0.8 = 0.4 for the music channel and 0.5 × 1 = 0.5 for effects. In
    /// the second the main switch brings both channels and the master to 0, yet the music track
    /// stays at 0.8, because tracks do not include the main volume.
    /// </summary>
    [Theory]
    // main on, main, music on, music, sfx on, sfx → music channel, effects channel, master, music track, effects and UI tracks
    [InlineData(true, 50, true, 80, true, 100, 0.4f, 0.5f, 0.5f, 0.8f, 1f)]
    [InlineData(false, 50, true, 80, true, 100, 0f, 0f, 0f, 0.8f, 1f)]
    [InlineData(true, 100, false, 80, true, 37, 0f, 0.37f, 1f, 0f, 0.37f)]
    [InlineData(true, 100, true, 0, false, 60, 0f, 0f, 1f, 0f, 0f)]
    public void TheStartStepTakesSwitchesAndVolumesFromTheSettings(
        bool mainOn, int main, bool musicOn, int music, bool sfxOn, int sfx,
        float musicChannel, float sfxChannel, float master, float musicTrack, float sfxTrack)
    {
        Start(s => (s.MainAudioOn, s.MainVolume, s.MusicOn, s.MusicVolume, s.SfxOn, s.SfxVolume) = (mainOn, main, musicOn, music, sfxOn, sfx));

        Assert.Equal(musicChannel, Audio.CurrentMusicVolume, 1e-6f);
        Assert.Equal(sfxChannel, Audio.CurrentSFXVolume, 1e-6f);
        Assert.Equal(master, Audio.CurrentMainVolume, 1e-6f);
        Assert.Equal((musicTrack, sfxTrack), (Audio.CurrentMusicVolumeTrack, Audio.CurrentSFXVolumeTrack));
        var (masterNow, musicNow, sfxNow, uiNow) = Tracks();
        Assert.Equal(master, masterNow, 1e-6f);
        Assert.Equal(musicTrack, musicNow, 1e-6f);
        // The UI track has no setting of its own here; it follows the effects volume.
        Assert.Equal((sfxTrack, sfxTrack), (sfxNow, uiNow));
        if (musicOn && mainOn)
        {
            Assert.Equal(musicChannel, Music(Title)!.Volume, 1e-6f);
        }
    }

    /// <summary>
    /// Values are limited to 0 to 100 before they are divided: 150 becomes 1, -20 becomes 0 and 101
    /// becomes 1. The setters treat such values differently, as the test of the setters shows with
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(150, 300, -20, 1f, 1f, 0f)]
    [InlineData(-1, 101, 100, 0f, 1f, 1f)]
    public void VolumesFromTheSettingsFileAreClampedBeforeTheyReachTheTracks(
        int main, int music, int sfx, float master, float musicTrack, float sfxTrack)
    {
        Start(s => (s.MainVolume, s.MusicVolume, s.SfxVolume) = (main, music, sfx));

        Assert.Equal((master, musicTrack, sfxTrack, sfxTrack), Tracks());
        Assert.Equal(master * musicTrack, Audio.CurrentMusicVolume);
        Assert.Equal(master * sfxTrack, Audio.CurrentSFXVolume);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MusicStartedDuringAFadeEndsTheFadeAndIsNeitherLoweredNorPaused(bool sameMusicWithForce)
    {
        Start(s => s.MusicVolume = 80);
        var music = Music(Title)!;
        var fade = Audio.FadeOutBgm();
        // Halfway through the two-second fade, so the volume has already dropped when the next
        // music starts.
        engine.Step(60);

        // The only other clip of the demo content stands in for a second piece of music.
        var next = sameMusicWithForce ? Music(Title, force: true) : Music(AudioLoaderTests.Entry(AudioAssetType.BGM, "audio_sfx", "ui_click"));

        Assert.Same(music, next);
        Assert.True(fade.IsCompletedSuccessfully);
        // The old fade had 60 steps left. Going well past them would show a fade still at work, as
        // a lowered volume or a paused source.
        engine.Step(120);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.8f, music.Volume);
        Assert.Equal(sameMusicWithForce ? "title_loop" : "ui_click", music.Clip?.Name);

        // A later fade still works.
        var again = Audio.FadeOutBgm();
        // A fade takes 120 steps; one is added to spare.
        engine.Step(121);
        Assert.True(again.IsCompletedSuccessfully);
        Assert.True(music.IsPaused);
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Id names and asset names do not pair up one to one: the highlight id leads to the ui_confirm
    /// clip.
    /// </summary>
    [Theory]
    [InlineData(AudioInfoReference.commonsfx_audio.CharacterSpeak, "commonsfx", "character_speak")]
    [InlineData(AudioInfoReference.ui_sfxgroup.UI_Click, "audio_sfx", "ui_click")]
    [InlineData(AudioInfoReference.ui_sfxgroup.UI_Highlight, "audio_sfx", "ui_confirm")]
    public void TheCataloguedDemoEffectsPlayFromTheirBundles(int id, string bundle, string asset)
    {
        Start();
        var info = id.ToAudioInfo()!;
        Assert.Equal((bundle, asset), (info.AudioBundleName, info.AssetName));

        var played = Effect(info)!;

        Assert.True(played.IsPlaying);
        Assert.Equal(asset, played.Clip?.Name);
        Assert.InRange(played.Clip!.Length, 0.02f, 1f);
        Assert.Empty(Problems);
    }

    [Fact]
    public void SettersReachBothChannelsAndTheTracksAndWriteTheSettingsRecord()
    {
        Start();
        var music = Music(Title)!;
        var loop = Effect(Confirm, loop: true)!;

        Audio.SetMainVolume(50);
        Assert.Equal((0.5f, 0.5f), (music.Volume, loop.Volume));
        Assert.Equal((0.5f, 1f, 1f, 1f), Tracks());
        Assert.Equal(50, Settings.MainVolume);

        // The switch silences without losing the volume. The main volume of 50 is still there when
        // it goes on again, and the other tracks do not move.
        Audio.SetMainAudioOn(false);
        Assert.Equal((0f, 0f), (music.Volume, loop.Volume));
        Assert.Equal((0f, 1f, 1f, 1f), Tracks());
        Assert.False(Settings.MainAudioOn);
        Audio.SetMainAudioOn(true);
        Assert.Equal((0.5f, 0.5f), (music.Volume, loop.Volume));
        Assert.Equal((0.5f, 1f, 1f, 1f), Tracks());

        Audio.SetMusicOn(false);
        // A volume set while the switch is off is stored but not heard. Switching on then gives
        // 0.5 × 0.6 = 0.3 on the source and 0.6 on the track.
        Audio.SetMusicVolume(60);
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0f, Tracks().Music);
        Assert.Equal((false, 60), (Settings.MusicOn, Settings.MusicVolume));
        Audio.SetMusicOn(true);
        Assert.Equal(0.3f, music.Volume, 1e-6f);
        Assert.Equal(0.6f, Tracks().Music, 1e-6f);

        Audio.SetSfxVolume(37);
        // Main 0.5 × effects 0.37; the track below holds the 0.37 alone.
        Assert.Equal(0.185f, loop.Volume, 1e-6f);
        Assert.Equal((0.37f, 0.37f), (Tracks().Sfx, Tracks().UI));
        Assert.Equal(37, Settings.SfxVolume);
        Audio.SetSfxOn(false);
        Assert.Equal(0f, loop.Volume);
        Assert.Equal((0f, 0f), (Tracks().Sfx, Tracks().UI));
        Assert.False(Settings.SfxOn);

        // Out of range is taken as given; the channel and the track keep their volumes within 0 to 1.
        Audio.SetMainVolume(150);
        Assert.Equal(150, Settings.MainVolume);
        Assert.Equal(1.5f, Audio.CurrentMainVolume);
        // 1.5 × 0.6 is still within range, so it takes music at 100, a product of 1.5, to show the
        // source stopping at 1.
        Assert.Equal(0.9f, Audio.CurrentMusicVolume, 1e-6f);
        Audio.SetMusicVolume(100);
        Assert.Equal(1f, music.Volume);
        Assert.Equal(1f, Tracks().Master);
        // The effects switch is still off here: switching off takes the loop's volume to 0 but
        // does not stop it.
        Assert.True(music.IsPlaying && loop.IsPlaying);
    }

    [Fact]
    public void EffectsPlayOnTheirOwnSourcesAtTheGivenShareOfTheEffectsVolume()
    {
        Start(s => s.SfxVolume = 80);

        var first = Effect(Click, volume: 0.5f)!;
        var second = Effect(Click)!;

        Assert.NotSame(first, second);
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.False(first.Loop);
        Assert.Equal("ui_click", first.Clip?.Name);
        // The share multiplies the effects volume: 0.5 × 0.8 = 0.4, and 1 × 0.8 = 0.8.
        Assert.Equal((0.4f, 0.8f), (first.Volume, second.Volume));
        Assert.Null(first.OutputTrack);
        Assert.Same(GameObject.Find(AudioManager.ObjectName), first.GameObject);

        // Once they have run out, the first free source is taken again, at pitch 1.
        first.Pitch = 2f;
        engine.Step(30);
        Assert.False(first.IsPlaying || second.IsPlaying);
        Assert.Same(first, Effect(Confirm));
        Assert.Equal(1f, first.Pitch);
        // Still two, so the third effect was played without adding a source.
        Assert.Equal(2, first.GameObject.GetComponents<AudioSource>().Count);
        Assert.Empty(Problems);
    }

    [Fact]
    public void EffectsThatCannotPlayGiveNoneAndOnlyAMissingClipIsLogged()
    {
        Start();
        Assert.Null(Effect(Title));
        Assert.Null(Effect(null));
        Audio.SetSfxOn(false);
        Assert.Null(Effect(Click));
        Assert.Empty(Problems);
        // The refusals so far came before a source was taken, and without a message; the missing
        // clip below is the case that logs an error.
        Assert.Empty(GameObject.Find(AudioManager.ObjectName)!.GetComponents<AudioSource>());

        Audio.SetSfxOn(true);
        Assert.Null(Effect(AudioLoaderTests.Entry(AudioAssetType.SFXGroup, "audio_sfx", "nothing")));

        Assert.Equal(new[] { ("Audio nothing not found.", LogLevel.Error) }, Problems);
    }

    [Fact]
    public void StoppingAnEffectStopsItsSourcesOnlyWhileEffectsAreOn()
    {
        Start();
        var confirm = Effect(Confirm, loop: true)!;
        var click = Effect(Click, loop: true)!;

        // With effects off, StopSound returns without touching the sources, so the loop plays on
        // at volume 0 and has to be stopped again once they are on.
        Audio.SetSfxOn(false);
        Audio.StopSound(Confirm);
        Assert.True(confirm.IsPlaying);

        Audio.SetSfxOn(true);
        Audio.StopSound(Confirm);
        Assert.False(confirm.IsPlaying);
        Assert.True(click.IsPlaying);
        // Music and a missing entry match no effect source, so nothing stops.
        Audio.StopSound(Title);
        Audio.StopSound(null);
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void TitleMusicLoopsIsLeftAloneWithoutForceResumedWithItAndFadesOutOverTwoSeconds()
    {
        Start(s => s.MusicVolume = 80);
        Assert.Null(Music(Click));

        var music = Music(Title)!;
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Equal("title_loop", music.Clip?.Name);
        Assert.Equal(0.8f, music.Volume);
        var clip = music.Clip;

        // Null because this music is already playing; force gives the source instead, with the
        // same clip object, so nothing was loaded again.
        Assert.Null(Music(Title));
        Assert.Same(music, Music(Title, force: true));
        Assert.Same(clip, music.Clip);
        Assert.True(music.IsPlaying);

        var fade = Audio.FadeOutBgm();
        engine.Step(60);
        Assert.InRange(music.Volume, 0.01f, 0.79f);
        // 118 of 120 steps: the fade is not yet done and the source still plays. Two more complete
        // it and pause the source rather than stop it.
        engine.Step(58);
        Assert.False(fade.IsCompleted);
        Assert.True(music.IsPlaying);
        engine.Step(2);
        Assert.True(fade.IsCompletedSuccessfully);
        Assert.Equal(0f, music.Volume);
        Assert.False(music.IsPlaying);
        Assert.True(music.IsPaused);

        // Not playing, so the same music starts again from a fresh load of its bundle.
        Assert.Same(music, Music(Title));
        Assert.True(music.IsPlaying);
        Assert.Equal(0.8f, music.Volume);
        Assert.NotSame(clip, music.Clip);
        // Near zero, so the music began again instead of going on from where the fade had paused
        // it.
        Assert.InRange(music.Time, 0f, 0.1f);
        Assert.Empty(Problems);
    }

    [Fact]
    public void MusicThatCannotLoadIsLoggedAndLeavesNoMusicToFade()
    {
        Start();
        Music(Title);

        Assert.Null(Music(AudioLoaderTests.Entry(AudioAssetType.BGM, "audio_bgm", "nothing")));

        Assert.Equal(new[] { ("Audio nothing not found.", LogLevel.Error) }, Problems);
        // The failed load replaced the title music, so there is nothing to fade and the task is
        // complete at once, without any step.
        Assert.True(Audio.FadeOutBgm().IsCompletedSuccessfully);
    }

    [Fact]
    public void StageLoadingFadesTheMasterTrackOutAndLoadedFadesItInOverTwoSecondsLeavingTheChannels()
    {
        Start(s => s.MainVolume = 80);
        var music = Music(Title)!;
        var events = scope.Container.Resolve<EventManager>();

        events.Fire(EventEnum.Stage_Loading);
        // Firing the event changes nothing by itself; the volume moves with the frames that
        // follow.
        Assert.Equal(0.8f, Tracks().Master, 1e-6f);
        engine.Step(60);
        // One step moves the track by 0.8 / 120, about 0.007, so the tolerance allows for one step
        // either way.
        Assert.Equal(0.4f, Tracks().Master, 0.01f);
        engine.Step(60);
        Assert.Equal(0f, Tracks().Master);

        events.Fire(EventEnum.Stage_Loaded);
        Assert.Equal(0f, Tracks().Master);
        engine.Step(60);
        Assert.Equal(0.4f, Tracks().Master, 0.01f);
        engine.Step(60);
        Assert.Equal(0.8f, Tracks().Master, 1e-6f);

        // The stage fade works on the master track alone; the source volume and the playing state
        // are left as they were.
        Assert.Equal(0.8f, music.Volume, 1e-6f);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void SkippingMutesTheMasterTrackAtOnceAndStoppingUnmutesIt()
    {
        Start(s => s.MainVolume = 70);
        var events = scope.Container.Resolve<EventManager>();

        events.Fire(EventEnum.Player_Skip_Begin);
        Assert.True(Sounds.IsMasterMuted);
        Assert.Equal(0f, Sounds.Mixer.Master.EffectiveVolume);
        // Muting is kept apart from the volume. The track still says 0.7 while its effective
        // volume is 0, so unmuting has nothing to restore.
        Assert.Equal(0.7f, Tracks().Master, 1e-6f);

        events.Fire(EventEnum.Player_Skip_Stop);
        Assert.False(Sounds.IsMasterMuted);
        Assert.Equal(0.7f, Sounds.Mixer.Master.EffectiveVolume, 1e-6f);
    }
}
