using System.Runtime.InteropServices;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Asks software GL for few rasterizer threads, unless the player's environment already says how many.</summary>
/// <remarks>
/// Software GL starts one rasterizer thread a core. At our frame sizes most of their time goes to handing tiles out
/// and waiting on each other: two threads draw the same 30 frames a second on a moving line with about a quarter less
/// CPU than fifteen. A hardware driver never reads the variable. It is set in the process's native environment,
/// which the driver reads while the window opens (the runtime's own copy of the environment is not what it sees).
/// </remarks>
internal static partial class SoftwareRasterThreads
{
    public const string Variable = "LP_NUM_THREADS";
    private const int Wanted = 2;

    /// <summary>Sets the variable to the wanted count (fewer on a machine with fewer cores) where it is not set; before the window opens.</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            // Not overwriting: a count the player set is kept.
            SetEnvironment(Variable, Math.Min(Wanted, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (DllNotFoundException)
        {
            // A C library under another name: the driver keeps its own count.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
