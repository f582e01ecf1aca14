using System.Runtime.InteropServices;

namespace Norvane.Engine.Application;

/// <summary>Gives the C heap's free pages back to the system.</summary>
/// <remarks>
/// What native libraries free (software GL's textures and render targets among them) mostly stays in the process's heap
/// for reuse; trimming returns the whole free pages. Only glibc on Linux has the call; elsewhere nothing is done.
/// </remarks>
public static partial class NativeHeap
{
    /// <summary>Returns the heap's free pages to the system; false where the platform cannot.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            return MallocTrim(0) == 1;
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
