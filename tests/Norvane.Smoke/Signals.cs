using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Norvane.Smoke;

/// <summary>Asks processes to end as a desktop does, so they clean up after themselves.</summary>
internal static partial class Signals
{
    private const int Terminate = 15;

    /// <summary>Sends the process a terminate signal.</summary>
    public static void RequestEnd(Process process)
    {
        if (!process.HasExited)
        {
            _ = Kill(process.Id, Terminate);
        }
    }

    /// <summary>Sends the terminate signal and waits for the exit; true when the process ended by itself, false when it had to be killed.</summary>
    public static bool End(Process process, TimeSpan timeout)
    {
        RequestEnd(process);
        if (process.WaitForExit(timeout))
        {
            process.WaitForExit();
            return true;
        }
        process.Kill(true);
        process.WaitForExit();
        return false;
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
