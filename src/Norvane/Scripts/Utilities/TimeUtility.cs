using System.Globalization;

namespace Norvane.Scripts.Utilities;

/// <summary>Time stamps and time texts.</summary>
public static class TimeUtility
{
    /// <summary>Now (UTC) minus the Unix epoch.</summary>
    public static TimeSpan GetUtcTimeSpan() => DateTime.UtcNow - DateTime.UnixEpoch;

    /// <summary>Milliseconds since the Unix epoch (UTC), rounded to the nearest integer.</summary>
    public static long GetUtcTimeSpanMilliseconds() => (long)Math.Round(GetUtcTimeSpan().TotalMilliseconds);

    /// <summary>A moment given in milliseconds since the Unix epoch, in local time, formatted.</summary>
    public static string ToLocalTimeString(long milliseconds, string format) =>
        DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).ToLocalTime().ToString(format, CultureInfo.InvariantCulture);

    /// <summary>The local time now as "yyyy-MM-dd-HH-mm", the stamp of archive file names.</summary>
    public static string DateTimeNowString() => DateTime.Now.ToString("yyyy-MM-dd-HH-mm", CultureInfo.InvariantCulture);

    /// <summary>Seconds as a clock text with the chosen parts; null for a combination of parts that has no form.</summary>
    public static string? FloatToTimeString(float time, bool showHours, bool showMinutes, bool showSeconds, bool showMilliseconds)
    {
        var seconds = (int)time;
        var milliseconds = (int)MathF.Floor(time * 1000f % 1000f);
        var inv = CultureInfo.InvariantCulture;
        return (showHours, showMinutes, showSeconds, showMilliseconds) switch
        {
            (true, true, true, true) => string.Format(inv, "{0:00}:{1:00}:{2:00}.{3:D3}", seconds / 3600, seconds / 60 % 60, seconds % 60, milliseconds),
            (false, true, true, true) => string.Format(inv, "{0:00}:{1:00}.{2:D3}", seconds / 60, seconds % 60, milliseconds),
            (false, false, true, true) => string.Format(inv, "{0:D2}.{1:D3}", seconds % 60, milliseconds),
            (false, false, true, false) => string.Format(inv, "{0:00}", seconds % 60),
            (true, true, true, false) => string.Format(inv, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60),
            (false, true, true, false) => string.Format(inv, "{0:00}:{1:00}", seconds / 60, seconds % 60),
            _ => null,
        };
    }
}
