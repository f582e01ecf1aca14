using System.Diagnostics;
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
        var sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
        lock (phases)
        {
            var times = phases.Select(p => $"{p.Phase} {(sinceLaunch - Stopwatch.GetElapsedTime(p.Timestamp)).TotalSeconds:F2} s");
            return $"Start-up after launch: {string.Join(", ", times)}; JIT {JitInfo.GetCompilationTime().TotalSeconds:F2} s over {JitInfo.GetCompiledMethodCount()} methods";
        }
    }
}
