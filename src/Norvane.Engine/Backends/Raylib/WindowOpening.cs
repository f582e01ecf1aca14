using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Opens the native window so that a display going away meanwhile ends the process with a clear message and code 1, never a crash.</summary>
/// <remarks>
/// The display is probed first, but it can still go away while the window opens. The native layer then either
/// reports its failure and goes on regardless into drawing calls, or the GL driver dereferences a reply that never
/// came. The first is caught at its log message; the second by a crash handler set only while the window opens.
/// </remarks>
internal static unsafe partial class WindowOpening
{
    private const int SegmentationFault = 11;
    private const int BusError = 7;
    // A second fault inside the handler ends the process the default way.
    private const int ResetHandler = unchecked((int)0x80000000);

    private static readonly byte[] CrashMessage =
        Encoding.UTF8.GetBytes("No window could be opened: the display went away while the window was opening.\n");

    /// <summary>Whether a window is being opened now.</summary>
    public static bool InProgress { get; private set; }

    /// <summary>Runs the opening with the guards in place, and takes them away after.</summary>
    public static void Run(Action open)
    {
        InProgress = true;
        // The runtime's own handlers turn faults in managed code into exceptions: they are replaced only while
        // the native opening runs, and put back at once after it.
        var guarded = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;
        var segmentation = default(SignalAction);
        var bus = default(SignalAction);
        if (guarded)
        {
            var action = new SignalAction { Handler = (delegate* unmanaged[Cdecl]<int, void>)&OnCrash, Flags = ResetHandler };
            guarded = SetAction(SegmentationFault, &action, &segmentation) == 0 && SetAction(BusError, &action, &bus) == 0;
        }
        try
        {
            open();
        }
        finally
        {
            if (guarded)
            {
                SetAction(SegmentationFault, &segmentation, null);
                SetAction(BusError, &bus, null);
            }
            InProgress = false;
        }
    }

    /// <summary>Ends the process: the reason on the error stream, code 1.</summary>
    /// <remarks>Called from inside the native opening, which must not be returned to.</remarks>
    public static void Fail(string reason)
    {
        Console.Error.WriteLine($"No window could be opened: {reason}.");
        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit(1);
    }

    // Only what is safe in a signal handler: one write and an immediate exit.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCrash(int signal)
    {
        fixed (byte* message = CrashMessage)
        {
            _ = Write(2, message, CrashMessage.Length);
        }
        ExitNow(1);
    }

    // The C library's struct sigaction on Linux: handler, 1024-bit mask, flags, restorer.
    [StructLayout(LayoutKind.Sequential)]
    private struct SignalAction
    {
        public delegate* unmanaged[Cdecl]<int, void> Handler;
        public fixed ulong Mask[16];
        public int Flags;
        public IntPtr Restorer;
    }

    [LibraryImport("libc", EntryPoint = "sigaction")]
    private static partial int SetAction(int signal, SignalAction* action, SignalAction* previous);

    [LibraryImport("libc", EntryPoint = "write")]
    private static partial nint Write(int descriptor, byte* bytes, nint count);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int code);
}
