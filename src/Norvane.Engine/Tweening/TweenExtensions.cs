namespace Norvane.Engine.Tweening;

/// <summary>Settings and callbacks of a tween, chained after it is made; each returns the tween it was given.</summary>
public static class TweenExtensions
{
    /// <summary>Waits the given seconds before the tween starts; set before it starts.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.ChangeDelay(seconds);
        return tween;
    }

    /// <summary>Runs the tween on unscaled time, so the time scale does not slow or stop it.</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true)
        where T : Tween
    {
        tween.ChangeIgnoreTimeScale(ignore);
        return tween;
    }

    /// <summary>Keeps a completed tween alive (auto-kill off), or lets completion kill it (the default).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.ChangeAutoKill(autoKill);
        return tween;
    }

    /// <summary>Sets the callback run once when the tween starts, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnStart(callback);
        return tween;
    }

    /// <summary>Sets the callback run at every step of the tween, after its value was written.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnUpdate(callback);
        return tween;
    }

    /// <summary>Sets the callback run once when the tween reaches its end, by playing or by <see cref="Tween.Complete"/>; it replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnComplete(callback);
        return tween;
    }

    /// <summary>Sets the callback run once when the tween is killed, by completing with auto-kill or by <see cref="Tween.Kill"/>.</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnKill(callback);
        return tween;
    }
}
