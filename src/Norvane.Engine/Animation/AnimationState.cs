namespace Norvane.Engine.Animation;

/// <summary>How one clip of an animation plays: its time, speed (negative plays backward) and whether it is playing.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>1 plays forward at normal speed, -1 backward.</summary>
    public float Speed { get; set; } = 1f;

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public WrapMode WrapMode { get; set; }

    /// <summary>Whether the clip is playing.</summary>
    public bool Enabled { get; set; }

    /// <summary>The time within the clip that a raw time stands for under the wrap mode.</summary>
    internal float Wrapped(float time)
    {
        var length = Length;
        if (length <= 0f)
        {
            return 0f;
        }
        switch (WrapMode)
        {
            case WrapMode.Loop:
                var t = time % length;
                return t < 0f ? t + length : t;
            case WrapMode.PingPong:
                var p = time % (2f * length);
                if (p < 0f)
                {
                    p += 2f * length;
                }
                return p <= length ? p : 2f * length - p;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }
}
