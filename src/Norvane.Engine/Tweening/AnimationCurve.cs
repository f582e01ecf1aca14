namespace Norvane.Engine.Tweening;

/// <summary>A curve through keyframes, joined by cubic Hermite segments; flat before the first key and after the last.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    /// <summary>Makes a curve through the keys, which are put in time order.</summary>
    public AnimationCurve(params Keyframe[] keyframes)
    {
        ArgumentNullException.ThrowIfNull(keyframes);
        // A stable order, so that two keys at one time keep the step they were given in.
        keys = keyframes.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>The curve's value at a time; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        var last = keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }
        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
            + (s3 - 2f * s2 + s) * span * a.OutTangent
            + (-2f * s3 + 3f * s2) * b.Value
            + (s3 - s2) * span * b.InTangent;
    }
}
