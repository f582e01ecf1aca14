namespace Norvane.Engine.Tweening;

/// <summary>A tween of one value through a getter and a setter, from its start value to an end value along an ease.</summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T startValue;
    private T endValue;
    private bool startGiven;
    private Ease ease = Ease.Unset;
    private AnimationCurve? curve;

    internal Tweener(Func<T> read, Action<T> write, T end, float duration, Func<T, T, float, T> interpolate)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        getter = read;
        setter = write;
        endValue = end;
        lerp = interpolate;
        Register();
    }

    /// <summary>The value the tween starts from; read when it starts unless a from-value was given.</summary>
    public T StartValue => startValue;

    /// <summary>The value the tween ends on.</summary>
    public T EndValue => endValue;

    /// <summary>Sets the ease; <see cref="Ease.Unset"/> means the library default.</summary>
    public Tweener<T> SetEase(Ease value)
    {
        ease = value;
        curve = null;
        return this;
    }

    /// <summary>Eases along a curve over normalised time 0 to 1, whose value is the progress.</summary>
    public Tweener<T> SetEase(AnimationCurve value)
    {
        ArgumentNullException.ThrowIfNull(value);
        curve = value;
        return this;
    }

    /// <summary>Turns the tween round: the value jumps to the end value now and tweens back to where it stands.</summary>
    public Tweener<T> From()
    {
        ThrowIfStarted("start value");
        var current = getter();
        startValue = endValue;
        endValue = current;
        startGiven = true;
        setter(startValue);
        return this;
    }

    /// <summary>Starts the tween from the given value, which is written now, instead of the value at the start.</summary>
    public Tweener<T> From(T value)
    {
        ThrowIfStarted("start value");
        startValue = value;
        startGiven = true;
        setter(startValue);
        return this;
    }

    private protected override void OnStarting()
    {
        if (!startGiven)
        {
            startValue = getter();
        }
    }

    private protected override void ApplyAt(double at)
    {
        if (at >= Duration && curve is null)
        {
            // Exactly the end value, not a lerp that may miss it by a rounding step.
            setter(endValue);
            return;
        }
        var t = Duration > 0f ? (float)(at / Duration) : 1f;
        setter(lerp(startValue, endValue, curve?.Evaluate(t) ?? Easing.Evaluate(ease, t)));
    }
}
