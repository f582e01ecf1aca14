using Norvane.Engine.Tweening;

namespace Norvane.Engine.Audio;

/// <summary>Tweens of an audio source's volume; each is killed once its source is destroyed.</summary>
public static class AudioSourceTweens
{
    /// <summary>Moves the source's volume to the end value.</summary>
    public static Tweener<float> TweenFade(this AudioSource source, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        var tween = Tween.To(() => source.Volume, v => source.Volume = v, endValue, duration);
        tween.Target = source;
        return tween;
    }
}
