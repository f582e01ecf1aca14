namespace Norvane.Engine.Animation;

/// <summary>A value over time through keys, eased between keys by their tangents; held flat before the first key and after the last.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var key in keys)
        {
            AddKey(key);
        }
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>The time of the last key; 0 without keys.</summary>
    public float Duration => keys.Count == 0 ? 0f : keys[^1].Time;

    /// <summary>A straight line from one key to the other.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeEnd == timeStart)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A curve that starts and ends flat.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Adds a key in time order; a key at the time of another replaces it.</summary>
    public void AddKey(Keyframe key)
    {
        var at = 0;
        while (at < keys.Count && keys[at].Time < key.Time)
        {
            at++;
        }
        if (at < keys.Count && keys[at].Time == key.Time)
        {
            keys[at] = key;
        }
        else
        {
            keys.Insert(at, key);
        }
    }

    /// <summary>The value at the time: cubic Hermite between keys, a step where a tangent is infinite.</summary>
    public float Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return 0f;
        }
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }
        var i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f || float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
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
