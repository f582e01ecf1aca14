using System.Runtime.InteropServices;

namespace Norvane.Engine.Application;

/// <summary>Flushes a folder's entries to disk, so that a rename made in it survives a power cut.</summary>
/// <remarks>On Linux and macOS the folder itself is synced; elsewhere the platform gives no way and nothing is done.</remarks>
public static partial class FolderFlush
{
    private const int ReadOnly = 0;

    /// <summary>Syncs the folder; false when the platform cannot or the folder could not be opened or synced.</summary>
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return false;
        }
        var descriptor = Open(folder, ReadOnly);
        if (descriptor < 0)
        {
            return false;
        }
        try
        {
            return Sync(descriptor) == 0;
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Sync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
