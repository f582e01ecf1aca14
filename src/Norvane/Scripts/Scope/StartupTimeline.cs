using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Norvane.Engine;

namespace Norvane.Scripts.Scope;

/// <summary>When the start-up reached each of its phases, told in the log once the title menu is on screen.</summary>
/// <remarks>Times count from the process's launch, so they take in the runtime's own start; each engine boot starts a new timeline.</remarks>
public static class StartupTimeline
{
    private static readonly List<(string Phase, long Timestamp)> phases = new();

    static StartupTimeline() => EngineHost.Booted += () =>
    {
        lock (phases)
        {
            phases.Clear();
        }
    };

    /// <summary>Notes that the start-up has reached the phase now.</summary>
    public static void Mark(string phase)
    {
        lock (phases)
        {
            phases.Add((phase, Stopwatch.GetTimestamp()));
        }
    }

    /// <summary>The phases with their times after launch, and the time the JIT has taken so far.</summary>
    /// <remarks>Reads the process's start time, which is slow the first time: called once the title is drawn.</remarks>
    public static string Summary()
    {
        var sinceLaunch = SinceLaunch();
        lock (phases)
        {
            var times = phases.Select(p => $"{p.Phase} {(sinceLaunch - Stopwatch.GetElapsedTime(p.Timestamp)).TotalSeconds:F2} s");
            return $"Start-up after launch: {string.Join(", ", times)}; JIT {JitInfo.GetCompilationTime().TotalSeconds:F2} s over {JitInfo.GetCompiledMethodCount()} methods";
        }
    }

    // On Linux from the kernel's own figures, as the process record reads them, without loading the process library
    // for this one number: the start in clock ticks (100 a second) after boot, in the 22nd field of the process's
    // status, behind its name in parentheses, which may hold spaces; and the time since boot.
    private static TimeSpan SinceLaunch()
    {
        if (!OperatingSystem.IsLinux())
        {
            return DateTime.Now - Process.GetCurrentProcess().StartTime;
        }
        var status = File.ReadAllText("/proc/self/stat");
        var startTicks = long.Parse(status[(status.LastIndexOf(')') + 2)..].Split(' ')[19], CultureInfo.InvariantCulture);
        var sinceBoot = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(sinceBoot - startTicks / 100.0);
    }
}
