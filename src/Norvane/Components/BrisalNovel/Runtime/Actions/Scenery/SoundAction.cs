using System.Text.Json.Serialization;
using Norvane.Engine.Audio;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Audio;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Plays, pauses, resumes or frees one screenplay sound through the audio manager, optionally fading it.</summary>
public sealed class SoundAction : ActionBase
{
    [Inject]
    private AudioManager? audioManager = null;

    private Tweener<float>? fadeOutTweener;

    /// <summary>What the action does to its sound.</summary>
    public enum Modes
    {
        Play = 0,
        Pause = 1,
        Resume = 2,
        Free = 3,
    }

    public Modes Mode { get; set; }

    /// <summary>The clip played or controlled; an action without one does nothing.</summary>
    public AudioClip? AudioClip { get; set; }

    /// <summary>How a play starts the sound: loop, sound id, fade-in and the rest of the sound manager's options.</summary>
    public SoundPlayOptions SoundInOptions { get; set; } = SoundPlayOptions.Default;

    /// <summary>A one-shot play ends at once instead of waiting for its fade-in time.</summary>
    public bool IgnoreAwait { get; set; }

    /// <summary>Which sound a pause, resume or free acts on, and how it fades.</summary>
    public SoundManagerOutOptions SoundOutOptions { get; set; } = SoundManagerOutOptions.Default;

    [JsonIgnore]
    public override float ActionDuration
    {
        get
        {
            if (AudioClip is null)
            {
                return 0f;
            }
            if (Mode != Modes.Play)
            {
                return SoundOutOptions.FadeDuration;
            }
            return SoundInOptions.Loop ? 0f : AudioClip.Length;
        }
    }

    private AudioManager Audio => audioManager ?? throw new InvalidOperationException($"The sound action {Guid} has not been injected.");

    public override void OnExit()
    {
        base.OnExit();
        KillFade();
    }

    public override void ResetRuntimeState() => KillFade();

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (AudioClip is not { } clip)
        {
            return;
        }
        var token = cts?.Token ?? default;
        if (Mode != Modes.Play)
        {
            await PlayOut(clip, token);
            return;
        }
        // A one-shot sound is not started after a click.
        if (!SoundInOptions.Loop && token.IsCancellationRequested)
        {
            return;
        }
        Audio.PlaySound(clip, SoundInOptions, pushIntoCache: true, ignoreFade: false);
        if (!SoundInOptions.Loop && !IgnoreAwait)
        {
            await FrameTask.Delay(SoundInOptions.FadeDuration, cancellation: token).SuppressCancellationThrow();
        }
    }

    protected override void CustomFastForward()
    {
        if (AudioClip is not { } clip)
        {
            return;
        }
        if (Mode != Modes.Play)
        {
            OutStep(clip);
            return;
        }
        // A skipped one-shot sound is not heard; a loop starts at once at its volume.
        if (SoundInOptions.Loop)
        {
            Audio.PlaySound(clip, SoundInOptions, pushIntoCache: true, ignoreFade: true);
        }
    }

    protected internal override void CustomRewind()
    {
        if (AudioClip is not null)
        {
            Audio.RewindSoundAction(this);
        }
    }

    // A pause or a free fades the sound down first; a resume of a sound faded out by its pause fades it back up.
    private async Task PlayOut(AudioClip clip, CancellationToken token)
    {
        var options = SoundOutOptions;
        if (!options.Fade || Audio.FindAudioSource(clip, options.ID) is not { } source)
        {
            OutStep(clip);
            return;
        }
        if (Mode == Modes.Resume)
        {
            if (!Audio.TryTakeVolumeBeforePause(source, out var volume))
            {
                OutStep(clip);
                return;
            }
            OutStep(clip);
            await Fade(source, volume, options, token);
            return;
        }
        if (Mode == Modes.Pause)
        {
            Audio.RememberVolumeBeforePause(source);
        }
        await Fade(source, 0f, options, token);
        OutStep(clip);
    }

    // A cancelled token completes the fade at once.
    private async Task Fade(AudioSource source, float to, SoundManagerOutOptions options, CancellationToken token)
    {
        KillFade();
        var fade = source.TweenFade(to, options.FadeDuration).SetEase(options.FadeEase);
        fadeOutTweener = fade;
        await fade.ToTask(token);
        if (fadeOutTweener == fade)
        {
            fadeOutTweener = null;
        }
    }

    private void OutStep(AudioClip clip)
    {
        var id = SoundOutOptions.ID;
        switch (Mode)
        {
            case Modes.Pause:
                Audio.PauseSound(clip, id);
                break;
            case Modes.Resume:
                Audio.ResumeSound(clip, id);
                break;
            case Modes.Free:
                Audio.FreeSound(clip, id);
                break;
            default:
                throw new ArgumentOutOfRangeException(null, Mode, "The Mode is outside its enumeration.");
        }
    }

    private void KillFade()
    {
        if (fadeOutTweener is { IsActive: true })
        {
            fadeOutTweener.Kill();
        }
        fadeOutTweener = null;
    }

    /// <summary>Which sound a pause, resume or free acts on (id 0: every recorded sound of the clip) and how it fades first.</summary>
    public record struct SoundManagerOutOptions
    {
        public SoundManagerOutOptions()
        {
        }

        /// <summary>The sound id; 0 for every recorded sound of the clip.</summary>
        public int ID { get; set; }

        public bool Fade { get; set; }

        /// <summary>Seconds of the fade.</summary>
        public float FadeDuration { get; set; }

        public Ease FadeEase { get; set; } = Ease.Linear;

        /// <summary>Id 0, no fade, 0 s, linear.</summary>
        public static SoundManagerOutOptions Default => new();
    }
}
