using System.Runtime.InteropServices;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Checks that an X display can be reached before the native window layer, which crashes when it can't, tries it.</summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not, in words.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }
        if (string.IsNullOrEmpty(x))
        {
            return "no display is set (DISPLAY or WAYLAND_DISPLAY)";
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return $"the display {x} can't be reached";
            }
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            // Without the X client library the window layer finds its own way or fails on its own.
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
