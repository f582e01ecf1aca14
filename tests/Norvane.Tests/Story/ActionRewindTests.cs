/*
 * Runs a table of action kinds through play, rewind and skip, comparing short state strings at
 * each point. Cases holds the expected strings, and Case turns a row's name into the action, a
 * delegate that arranges the state before, and one that reads the state back. The single test puts
 * the action between two blank programs so that it can be stepped into, stepped back from and
 * skipped over. A new kind therefore needs both a row and a branch with the same name. The helpers
 * at the end share the ids used by the actions, so change them together.
 */
using BrisalNovel.Actions;
using BrisalNovel.Actions.Bookkeeping;
using BrisalNovel.Actions.Characters;
using BrisalNovel.Actions.Flow;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Video;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

/// <summary>
/// Each action kind played on a stage in some state, rewound by stepping back, and fast-forwarded by a skip: the rewind
/// gives back what the play overwrote, and the fast-forward ends where the play ends.
/// </summary>
public sealed class ActionRewindTests : IDisposable
{
    /// <summary>
    /// Four seconds of silence: 32000 samples on one channel at 8000 a second. SoundState compares
    /// this clip by reference, so arranging, playing and reading must use this one instance.
    /// </summary>
    private static readonly AudioClip Rain = AudioClip.Create("rain", new float[8000 * 4], 1, 8000);
    /// <summary>
    /// Five 2 by 2 frames of 16 bytes, four bytes to a pixel, at 10 frames a second: half a second
    /// of video.
    /// </summary>
    private static readonly VideoClip Ferry = VideoClip.Create("ferry", 2, 2, 10f, Enumerable.Range(0, 5).Select(_ => new byte[16]).ToList());

    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    private AudioManager Audio => story.Scope.Container.Resolve<AudioManager>();

    private VideoPlayerController Video => story.Scope.Container.Resolve<VideoPlayerController>();

    private Stage Stage => story.Stage;

    /// <summary>
    /// The last column is not always the first one again. Binding, name overwrite and history
    /// avatar rewinds apply the reverse with the action's own values: unbinding a name that was
    /// never bound rewinds to 500:2, and removing the avatar "old" rewinds to the action's "a".
    /// Speaker overrides, sound volume and similar rows do return to the earlier value. The auto
    /// interrupt row stays off after the rewind. The third column serves twice, for the play and
    /// for the skip.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // case, state before, after play (and fast-forward), after rewind
        { "bind, unbound", "500:-", "500:2", "500:-" },
        { "bind, bound to 3", "500:3", "500:3", "500:-" },
        { "unbind, bound", "500:2", "500:-", "500:2" },
        { "unbind, never bound", "500:-", "500:-", "500:2" },
        { "overwrite, none", "101:-", "101:500", "101:-" },
        { "overwrite, overwritten 600", "101:600", "101:600", "101:-" },
        { "cancel, overwritten 600", "101:600", "101:-", "101:500" },
        { "history add, both keys", "5:- 12:-", "5:a 12:a", "5:- 12:-" },
        { "history add, name only", "5:- 12:-", "5:- 12:a", "5:- 12:-" },
        { "history remove, set", "5:old 12:-", "5:- 12:-", "5:a 12:-" },
        { "speaker overrides", "1000001/0/", "2000/7/FF8800", "1000001/0/" },
        { "speaker colour over a colour", "1000001/0/112233", "1000001/0/FF8800", "1000001/0/112233" },
        { "stage tag", "None", "Adult_Usual_Cloth", "None" },
        { "sound play loop", "none", "playing 0.5", "none" },
        { "sound pause", "playing 0.5", "paused 0.5", "playing 0.5" },
        { "sound resume", "paused 0.5", "playing 0.5", "paused 0.5" },
        { "sound free", "playing 0.5", "none", "playing 0.5" },
        { "sound volume", "playing 0.5", "playing 0.2", "playing 0.5" },
        { "video play", "off", "on ferry", "off" },
        { "video free", "on ferry", "off", "on ferry" },
        { "input disable", "on", "off", "on" },
        { "input enable, locked off", "off", "on", "off" },
        { "auto interrupt", "auto skip", "-", "-" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RewindGivesBackWhatThePlayOverwroteAndFastForwardEndsWherePlayEnds(string name, string before, string played, string rewound)
    {
        // Case runs before Load, so the delegates that need the stage look it up when they are
        // called.
        var (action, arrange, observe) = Case(name);
        story.Load(StoryFixture.Play("s", StoryFixture.Blank("b0"), action, StoryFixture.Blank("b1")));
        // Lands on b0, so the state is arranged after loading and the action is the next program
        // to play.
        story.Next();
        arrange();
        // Checks the arranging itself; otherwise a row could pass without the state it names.
        Assert.Equal(before, observe());

        story.Next();
        // The play gets one extra frame before it is read. The rewind and the skip below get none
        // from the test, so their effect must show when the call returns.
        story.Engine.Step();
        Assert.Equal(played, observe());

        story.Back();
        Assert.Equal(rewound, observe());

        // Back to the state before, then skipped over.
        arrange();
        // The skip moves past the action by fast-forwarding it and must end in the same state as
        // the play.
        story.Next(Stage.MoveNextType.PlayerSkip);
        Assert.Equal(played, observe());
        Assert.Empty(story.Errors);
    }

    /// <summary>
    /// The arrange delegate runs twice, the second time on whatever the rewind left, so it must set
    /// up the full state and not rely on a fresh stage. That is why many of them clear first and
    /// then set.
    /// </summary>
    private (ActionBase Action, Action Arrange, Func<string> Observe) Case(string name)
    {
        var controls = story.Scope.Container.Resolve<GameplayControlsManager>();
        switch (name)
        {
            case "bind, unbound":
                return (new AvatarBindAction { Operation = AvatarBindAction.Operations.Bind, NameId = 500, CharacterId = 2 }, () => Stage.UnbindAvatar(500), Bound);
            // The existing binding wins, so the play leaves 3 in place. The rewind still unbinds
            // the name, which gives 500:- and not 500:3.
            case "bind, bound to 3":
                return (new AvatarBindAction { Operation = AvatarBindAction.Operations.Bind, NameId = 500, CharacterId = 2 }, () =>
                {
                    Stage.UnbindAvatar(500);
                    Stage.BindAvatar(500, 3);
                }, Bound);
            case "unbind, bound":
                return (new AvatarBindAction { Operation = AvatarBindAction.Operations.Unbind, NameId = 500, CharacterId = 2 }, () =>
                {
                    Stage.UnbindAvatar(500);
                    Stage.BindAvatar(500, 2);
                }, Bound);
            // Nothing was bound, yet the rewind binds the action's CharacterId, so 500:2 is
            // expected.
            case "unbind, never bound":
                return (new AvatarBindAction { Operation = AvatarBindAction.Operations.Unbind, NameId = 500, CharacterId = 2 }, () => Stage.UnbindAvatar(500), Bound);
            case "overwrite, none":
                return (new CharacterNameOverwriteAction { Operation = CharacterNameOverwriteAction.Operations.Overwrite, CharacterId = 101, NameId = 500 },
                    () => Stage.CancelOverwriteCharacterName(101), Named);
            case "overwrite, overwritten 600":
            case "cancel, overwritten 600":
                // Two rows share this branch and the start of the name picks the operation, so
                // renaming a row can change what it tests. With 600 in place, an overwrite keeps
                // 600 and its rewind removes it; a cancel removes 600 and its rewind writes the
                // action's own 500.
                var operation = name.StartsWith("cancel") ? CharacterNameOverwriteAction.Operations.Cancel : CharacterNameOverwriteAction.Operations.Overwrite;
                return (new CharacterNameOverwriteAction { Operation = operation, CharacterId = 101, NameId = 500 }, () =>
                {
                    // Clears first, because the rewind of the cancel leaves 500 here before the
                    // second arranging.
                    Stage.CancelOverwriteCharacterName(101);
                    Stage.OverwriteCharacterName(101, 600);
                }, Named);
            case "history add, both keys":
                return (new HistoryAvatarAction { CharacterId = 5, SpeakerNameId = 12, Avatar = "a" }, ClearHistoryAvatars, HistoryAvatars);
            // Character 0 writes no character entry, so just the name key 12 changes.
            case "history add, name only":
                return (new HistoryAvatarAction { CharacterId = 0, SpeakerNameId = 12, Avatar = "a" }, ClearHistoryAvatars, HistoryAvatars);
            // No speaker name is given, so key 12 stays empty throughout.
            case "history remove, set":
                return (new HistoryAvatarAction { Operation = HistoryAvatarAction.Operations.Remove, CharacterId = 5, Avatar = "a" }, () =>
                {
                    ClearHistoryAvatars();
                    Stage.OverwriteHistoryAvatar(5, "old");
                }, HistoryAvatars);
            case "speaker overrides":
            case "speaker colour over a colour":
                // When false, only the colour override is switched on. The action still carries
                // 2000 and 7, so the unchanged 1000001/0 shows that values without their flag are
                // ignored.
                var all = name == "speaker overrides";
                return (new HistoryAvatarAction
                {
                    OverrideSelfSpeakerLanguageId = all,
                    SelfSpeakerLanguageId = 2000,
                    OverrideSelfSpeakerCharacterId = all,
                    SelfSpeakerCharacterId = 7,
                    OverrideSelfSpeakerNameColor = true,
                    SelfSpeakerNameColor = "FF8800",
                }, () =>
                {
                    Stage.SelfSpeakerLanguageId = 1000001;
                    Stage.SelfSpeakerCharacterId = 0;
                    Stage.SelfSpeakerNameColor = all ? "" : "112233";
                }, () => $"{Stage.SelfSpeakerLanguageId}/{Stage.SelfSpeakerCharacterId}/{Stage.SelfSpeakerNameColor}");
            case "stage tag":
                return (new StageTagAction { StageTag = StageTag.Adult_Usual_Cloth }, () =>
                {
                    // One pop may uncover another tag, so it repeats until None is reached.
                    while (Stage.StageTag != StageTag.None)
                    {
                        Stage.PopStageTag();
                    }
                }, () => Stage.StageTag.ToString());
            case "sound play loop":
                return (Sound(SoundAction.Modes.Play), () => Audio.FreeSound(Rain, 0), SoundState);
            case "sound pause":
                return (Sound(SoundAction.Modes.Pause), () => Loop(paused: false), SoundState);
            case "sound resume":
                return (Sound(SoundAction.Modes.Resume), () => Loop(paused: true), SoundState);
            case "sound free":
                return (Sound(SoundAction.Modes.Free), () => Loop(paused: false), SoundState);
            case "sound volume":
                // Finds the running loop by clip and id 7 and changes its volume from 0.5 to 0.2;
                // the rewind must bring back 0.5.
                return (new SoundVolumeAction { AudioClip = Rain, Id = 7, Volume = 0.2f }, () => Loop(paused: false), SoundState);
            case "video play":
                // A method group binds its controller at once, while Case runs; the lambdas in the
                // other branches resolve theirs at each call.
                return (new VideoPlayerAction { VideoClip = Ferry }, Video.FreeVideo, VideoState);
            case "video free":
                return (new VideoPlayerAction { Operation = VideoPlayerAction.Operations.Free, VideoClip = Ferry }, () => Video.PlayVideo(Ferry, false), VideoState);
            case "input disable":
                return (new InputEnableAction { Operation = InputEnableAction.Operations.Disable }, () =>
                {
                    controls.Restore(new List<object> { true });
                    controls.EnableAndDisableOthers(controls.GameplayControls.Gameplay);
                }, () => controls.InputEnabled ? "on" : "off");
            case "input enable, locked off":
                return (new InputEnableAction { Operation = InputEnableAction.Operations.Enable }, () =>
                {
                    controls.Restore(new List<object> { true });
                    controls.EnableAndDisableOthers(controls.GameplayControls.Gameplay);
                    // Comes last, after the gameplay controls are enabled, so that input reads as
                    // off. The action must lift this lock and its rewind must bring it back.
                    controls.DisableAll(new List<object> { true });
                }, () => controls.InputEnabled ? "on" : "off");
            case "auto interrupt":
                // Both flags start on and the play clears both. The rewind leaves them off, so
                // stepping back does not restart auto or skip.
                return (new AutoInterruptAction(), () =>
                {
                    Stage.AutoState = true;
                    Stage.SkipState = true;
                }, () => Stage.AutoState || Stage.SkipState ? $"{(Stage.AutoState ? "auto" : "")} {(Stage.SkipState ? "skip" : "")}".Trim() : "-");
            default:
                // A row in Cases without a branch here fails with its own name.
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }

    /// <summary>
    /// Both option sets carry id 7, so whichever one a mode reads, it reaches the same source as
    /// Loop and SoundState.
    /// </summary>
    private static SoundAction Sound(SoundAction.Modes mode) => new()
    {
        Mode = mode,
        AudioClip = Rain,
        SoundInOptions = new SoundPlayOptions { Loop = true, ID = 7, Volume = 0.5f },
        SoundOutOptions = new SoundAction.SoundManagerOutOptions { ID = 7 },
    };

    // A loop of the rain at half volume, as a played sound action leaves it.
    private void Loop(bool paused)
    {
        // Frees any earlier source first, so arranging a second time does not add a loop to one
        // already there.
        Audio.FreeSound(Rain, 0);
        Audio.PlaySound(Rain, new SoundPlayOptions { Loop = true, ID = 7, Volume = 0.5f }, pushIntoCache: true, ignoreFade: false);
        if (paused)
        {
            Audio.PauseSound(Rain, 7);
        }
    }

    private string SoundState()
    {
        // The source found may hold no clip or another one, so the clip is compared too before it
        // counts as the rain. The volume is rounded to at most two decimals, which keeps float
        // noise out of the compared text.
        var source = Audio.FindAudioSource(Rain, 7);
        if (source is null || !ReferenceEquals(source.Clip, Rain))
        {
            return "none";
        }
        return $"{(source.IsPaused ? "paused" : source.IsPlaying ? "playing" : "stopped")} {source.Volume:0.0#}";
    }

    private string VideoState()
    {
        var player = Video.VideoPlayer!;
        // Both conditions are needed: an inactive player counts as off even if it still has a
        // clip.
        return player.GameObject.ActiveSelf && player.Clip is { } clip ? $"on {clip.Name}" : "off";
    }

    private string Bound() => Stage.TryGetBindAvatar(500, out var character) ? $"500:{character}" : "500:-";

    private string Named() => Stage.TryGetCharacterNameOverwrite(101, out var nameId) ? $"101:{nameId}" : "101:-";

    /// <summary>
    /// The two lookups are kept apart, by character 5 and by name 12, so each needs its own cancel.
    /// </summary>
    private void ClearHistoryAvatars()
    {
        Stage.CancelOverwriteHistoryAvatar(5);
        Stage.CancelOverwriteHistoryAvatarByName(12);
    }

    private string HistoryAvatars()
    {
        // The out value is used only when the lookup succeeds; otherwise a dash stands for no
        // entry.
        var byCharacter = Stage.TryGetHistoryAvatar(5, Norvane.Scripts.Config.DialogueAvatarType.Adult_Usual, out var a) ? a : "-";
        var byName = Stage.TryGetHistoryAvatarByName(12, Norvane.Scripts.Config.DialogueAvatarType.Adult_Usual, out var b) ? b : "-";
        return $"5:{byCharacter} 12:{byName}";
    }
}
