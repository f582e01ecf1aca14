using System.Runtime.InteropServices;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Keeps the Linux sound library's own error lines off the process's streams while the audio device is looked for.</summary>
/// <remarks>Without a sound card it prints some thirty lines of configuration errors; the game says in one line that it plays without sound.</remarks>
internal static unsafe partial class SoundLibraryQuiet
{
    /// <summary>Gives the sound library a handler that drops its error lines; nothing where there is no such library.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            snd_lib_error_set_handler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library, so nothing of it to quiet.
        }
    }

    // The library calls its handler with more arguments after these; a handler that reads none of them takes no harm.
    [UnmanagedCallersOnly]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);
}
