using Norvane.Engine;

namespace Norvane.Scripts.Settings;

/// <summary>Resolution conversions and the skip flags of the settings record, and stepping through an enumeration's values.</summary>
public static class GameSettingsExtensions
{
    /// <summary>The 16:9 aspect ratio every resolution keeps.</summary>
    public const float TargetAspectRatio = 1.7777778f;

    /// <summary>The resolution whose height is within 100 pixels of the screen height; 1080 when none is.</summary>
    public static ResolutionEnum ToResolutionEnum(int screenHeight)
    {
        if (Math.Abs(screenHeight - 720) <= 100)
        {
            return ResolutionEnum._720;
        }
        if (Math.Abs(screenHeight - 1440) <= 100)
        {
            return ResolutionEnum._1440;
        }
        if (Math.Abs(screenHeight - 2160) <= 100)
        {
            return ResolutionEnum._2160;
        }
        return ResolutionEnum._1080;
    }

    /// <summary>The width and height of a resolution.</summary>
    public static (int Width, int Height) ToResolution(this ResolutionEnum resolutionEnum) => resolutionEnum switch
    {
        ResolutionEnum._720 => (1280, 720),
        ResolutionEnum._1080 => (1920, 1080),
        ResolutionEnum._1440 => (2560, 1440),
        ResolutionEnum._2160 => (3840, 2160),
        _ => throw new ArgumentOutOfRangeException(nameof(resolutionEnum), resolutionEnum, null),
    };

    /// <summary>The resolution as width "x" height, as the resolution list shows it.</summary>
    public static string ToText(this ResolutionEnum resolutionEnum) => resolutionEnum switch
    {
        ResolutionEnum._720 => "1280x720",
        ResolutionEnum._1080 => "1920x1080",
        ResolutionEnum._1440 => "2560x1440",
        ResolutionEnum._2160 => "3840x2160",
        _ => throw new ArgumentOutOfRangeException(nameof(resolutionEnum), resolutionEnum, null),
    };

    /// <summary>Sets or clears one flag of the skip kinds, leaving the others.</summary>
    public static void SetSkipFlag(this GameSettings settings, PlayerSkipType flag, bool on) =>
        settings.PlayerSkipType = on ? settings.PlayerSkipType | flag : settings.PlayerSkipType & ~flag;

    /// <summary>The largest 16:9 size that fits the current screen.</summary>
    public static (int Width, int Height) GetFullScreenResolution() =>
        GetFullScreenResolution(EngineHost.Backend.ScreenWidth, EngineHost.Backend.ScreenHeight);

    /// <summary>The value after (forward) or before the given one, in unsigned value order, wrapping at both ends.</summary>
    public static T GetSideEnum<T>(this T enumValue, bool forward) where T : struct, Enum
    {
        // GetValues lists the values in the order of their unsigned magnitude, so -1 comes last.
        var values = Enum.GetValues<T>();
        if (values.Length == 0)
        {
            throw new InvalidOperationException("无法获取枚举值列表");
        }
        var index = Array.IndexOf(values, enumValue);
        if (index < 0)
        {
            throw new ArgumentException("提供的值不在枚举中", nameof(enumValue));
        }
        var next = forward ? index + 1 : index - 1 + values.Length;
        return values[next % values.Length];
    }

    // Single precision throughout, and halves go to the even neighbour (MathF.Round's default).
    internal static (int Width, int Height) GetFullScreenResolution(int width, int height)
    {
        if ((float)width / height < TargetAspectRatio)
        {
            return (width, (int)MathF.Round(width / TargetAspectRatio));
        }
        return ((int)MathF.Round(height * TargetAspectRatio), height);
    }
}
