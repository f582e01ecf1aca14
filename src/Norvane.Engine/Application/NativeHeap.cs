using System.Runtime.InteropServices;

namespace Norvane.Engine.Application;

/// <summary>Gives the C heap's free pages back to the system, and tells how much of it is in use.</summary>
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

    /// <summary>The bytes the C heap has handed out and not had back, its own large blocks included; null where the platform cannot tell.</summary>
    public static long? BytesInUse()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var info = MallInfo2();
            return (long)(info.InUse + info.Mapped);
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallocInfo MallInfo2();

    // glibc's struct mallinfo2, field for field.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena;
        public nuint FreeChunks;
        public nuint FastBins;
        public nuint MappedBlocks;
        public nuint Mapped;
        public nuint MaxTotal;
        public nuint FastBinBytes;
        public nuint InUse;
        public nuint Free;
        public nuint TopPad;
    }
}
