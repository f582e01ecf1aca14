using Norvane.Engine.Audio;
using Norvane.Engine.Injection;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Audio;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Sets or fades the volume of a looping screenplay sound that a sound action started; rewind puts the volume back.</summary>
public sealed class SoundVolumeAction : ActionBase
{
    [Inject]
    private AudioManager? audioManager = null;

    private readonly List<Tweener<float>> tweeners = new();
    private float previousVolume;

    /// <summary>The clip of the loop; an action without one does nothing.</summary>
    public AudioClip? AudioClip { get; set; }

    /// <summary>The loop's sound id; 0 finds it by its clip.</summary>
    public int Id { get; set; }

    /// <summary>The volume to reach, 0 to 1.</summary>
    public float Volume { get; set; }

    public bool Fade { get; set; }

    /// <summary>Seconds of the fade.</summary>
    public float Duration { get; set; }

    public Ease Ease { get; set; } = Ease.Linear;

    public override float ActionDuration => Fade ? Duration : 0f;

    private AudioManager Audio => audioManager ?? throw new InvalidOperationException($"The sound volume action {Guid} has not been injected.");

    public override void ResetRuntimeState()
    {
        foreach (var tween in tweeners)
        {
            tween.Kill();
        }
        tweeners.Clear();
        previousVolume = 0f;
    }

    // The fades run on by themselves; the play ends at once.
    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        foreach (var tween in tweeners)
        {
            if (tween is { IsActive: true, IsPlaying: true })
            {
                tween.Complete();
            }
        }
        tweeners.Clear();
        if (!TryGetSources(out var sources))
        {
            return Task.CompletedTask;
        }
        Remember(sources);
        foreach (var source in sources)
        {
            if (Fade)
            {
                tweeners.Add(source.TweenFade(Volume, Duration).SetEase(Ease));
            }
            else
            {
                source.Volume = Volume;
            }
        }
        return Task.CompletedTask;
    }

    protected override void CustomFastForward()
    {
        if (!TryGetSources(out var sources))
        {
            return;
        }
        Remember(sources);
        foreach (var source in sources)
        {
            source.Volume = Volume;
        }
    }

    // A fade still running would carry the volume on past the one put back.
    protected internal override void CustomRewind()
    {
        foreach (var tween in tweeners)
        {
            tween.Kill();
        }
        tweeners.Clear();
        if (!TryGetSources(out var sources))
        {
            return;
        }
        foreach (var source in sources)
        {
            source.Volume = previousVolume;
        }
    }

    private bool TryGetSources(out List<AudioSource> sources)
    {
        sources = null!;
        return AudioClip is { } clip && Audio.TryGetLoopSoundSources(clip, Id, out sources!);
    }

    private void Remember(List<AudioSource> sources)
    {
        if (sources.Count > 0)
        {
            previousVolume = sources[0].Volume;
        }
    }
}
