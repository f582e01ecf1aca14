using System.Runtime.InteropServices;
using Norvane.Engine.Input;
using Rl = Raylib_cs.Raylib;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Notes every mouse-button press the window layer reports, so a click pressed and let go between two polls still reads as one.</summary>
/// <remarks>
/// The window library keeps only the buttons' state after its event read, which loses such a click. Its window layer's own
/// button callback is chained in front of, where the library's symbol table names it (the Linux build); elsewhere nothing is hooked.
/// </remarks>
internal static unsafe partial class MouseClickHook
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string Anchor = "InitWindow";
    private const int Press = 1;

    private static delegate* unmanaged<IntPtr, int, int, int, void> previous;
    private static PressLatch? presses;

    /// <summary>Chains the press notes into the open window's button callback; false where the library does not allow it.</summary>
    /// <remarks>Once, on the frame thread, after the window has opened.</remarks>
    public static bool TryInstall(PressLatch latch)
    {
        if (!OperatingSystem.IsLinux() || presses is not null)
        {
            return false;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor)
            || !TryLocate(anchor, out var info))
        {
            return false;
        }
        var path = Marshal.PtrToStringUTF8(info.FileName);
        if (path is null || !File.Exists(path))
        {
            return false;
        }
        var offsets = ElfSymbols.Find(path, SetCallback, Anchor);
        // The exported function must sit where the table says, or the table is not the loaded image's.
        if (!offsets.TryGetValue(SetCallback, out var setAt) || !offsets.TryGetValue(Anchor, out var anchorAt)
            || (ulong)info.Base + anchorAt != (ulong)anchor)
        {
            return false;
        }
        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)((ulong)info.Base + setAt);
        presses = latch;
        previous = set((IntPtr)Rl.GetWindowHandle(), &OnButton);
        return true;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (previous != null)
        {
            previous(window, button, action, mods);
        }
        if (action == Press && presses is { } latch && button >= 0 && button < latch.Count)
        {
            latch.Mark(button);
        }
    }

    private static bool TryLocate(IntPtr address, out DlInfo info)
    {
        info = default;
        try
        {
            return dladdr(address, out info) != 0 && info.FileName != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int dladdr(IntPtr address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }
}
