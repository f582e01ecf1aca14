using System.Runtime.InteropServices;
using Norvane.Engine.Input;
using Rl = Raylib_cs.Raylib;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>What the backend takes from the window library's own window layer beyond the library's API: every mouse press as
/// it arrives, the window's damage notices, and a wait for events that another thread can end.</summary>
/// <remarks>
/// The window library keeps only the buttons' state after its event read, which loses a click pressed and let go between
/// two reads; it redraws nothing on damage; and it waits only until the next event, with no timeout and no wake. Its
/// window layer, linked in without being exported, has all three; its functions are found where the library's symbol
/// table names them (the Linux build). Elsewhere nothing is attached and the backend does without.
/// </remarks>
internal static unsafe partial class WindowLayer
{
    private const string SetButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetRefreshCallback = "glfwSetWindowRefreshCallback";
    private const string WaitEventsTimeout = "glfwWaitEventsTimeout";
    private const string PostEmptyEvent = "glfwPostEmptyEvent";
    private const string Anchor = "InitWindow";
    private const int Press = 1;

    private static readonly object wakeGate = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> previousButton;
    private static delegate* unmanaged<IntPtr, void> previousRefresh;
    private static delegate* unmanaged<double, void> waitEvents;
    private static delegate* unmanaged<void> postEmptyEvent;
    private static PressLatch? presses;
    private static bool damaged;
    private static bool damageNotice;
    private static bool wakeable;

    /// <summary>The names looked up in the library's symbol table, besides the anchor that checks the table is the loaded image's.</summary>
    internal static readonly string[] Functions = [SetButtonCallback, SetRefreshCallback, WaitEventsTimeout, PostEmptyEvent];

    /// <summary>Chains the press notes and the damage notice into the open window's callbacks and takes the wait and the
    /// wake; false, attaching nothing, where the library does not have them all.</summary>
    /// <remarks>Once, on the frame thread, after the window has opened.</remarks>
    public static bool TryAttach(PressLatch latch)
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
        var offsets = ElfSymbols.Find(path, [.. Functions, Anchor]);
        // The exported function must sit where the table says, or the table is not the loaded image's.
        if (!offsets.TryGetValue(Anchor, out var anchorAt) || (ulong)info.Base + anchorAt != (ulong)anchor
            || Functions.Any(f => !offsets.ContainsKey(f)))
        {
            return false;
        }
        var at = (ulong)info.Base;
        var setButton = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)(at + offsets[SetButtonCallback]);
        var setRefresh = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, void>, delegate* unmanaged<IntPtr, void>>)(at + offsets[SetRefreshCallback]);
        waitEvents = (delegate* unmanaged<double, void>)(at + offsets[WaitEventsTimeout]);
        presses = latch;
        var window = (IntPtr)Rl.GetWindowHandle();
        previousButton = setButton(window, &OnButton);
        previousRefresh = setRefresh(window, &OnRefresh);
        lock (wakeGate)
        {
            postEmptyEvent = (delegate* unmanaged<void>)(at + offsets[PostEmptyEvent]);
            wakeable = true;
        }
        return true;
    }

    /// <summary>Reads the window's events as they come, for up to the given seconds or until one arrives or <see cref="Wake"/> is called.</summary>
    /// <remarks>On the frame thread, between frames; the events go to the window library's state as its own read would take them.</remarks>
    public static void WaitForEvents(double seconds) => waitEvents(seconds);

    /// <summary>Ends a running <see cref="WaitForEvents"/>, or the next one if none runs; safe from any thread, and a no-op once the window is closing.</summary>
    public static void Wake()
    {
        lock (wakeGate)
        {
            if (wakeable)
            {
                postEmptyEvent();
            }
        }
    }

    /// <summary>Stops <see cref="Wake"/> reaching the window layer, which closing the window shuts down.</summary>
    /// <remarks>On the frame thread, before the window closes.</remarks>
    public static void Detach()
    {
        lock (wakeGate)
        {
            wakeable = false;
        }
    }

    /// <summary>Tells whether the window was damaged (uncovered, exposed) since the last call, so its picture must be drawn again, and forgets it.</summary>
    /// <remarks>When a frame is about to be drawn or skipped.</remarks>
    public static bool TakeDamage()
    {
        var was = damaged;
        damaged = false;
        return was;
    }

    /// <summary>Tells whether the window was damaged since the last call, and forgets it, so that a wait between frames hears of it once.</summary>
    public static bool TakeDamageNotice()
    {
        var was = damageNotice;
        damageNotice = false;
        return was;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (previousButton != null)
        {
            previousButton(window, button, action, mods);
        }
        if (action == Press && presses is { } latch && button >= 0 && button < latch.Count)
        {
            latch.Mark(button);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(IntPtr window)
    {
        if (previousRefresh != null)
        {
            previousRefresh(window);
        }
        damaged = true;
        damageNotice = true;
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
