using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Norvane.Smoke;

/// <summary>The real game, started from its own build output on a given X display.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    // Set on each line kept, at the end of an output stream and on exit, so a wait wakes on what it waits for. Not
    // disposed: the output and exit callbacks may still set it after the process is let go.
    private readonly AutoResetEvent outputChanged = new(false);

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => outputChanged.Set();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public IEnumerable<string> Lines => lines;

    public int ExitCode => process.ExitCode;

    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Norvane.sln")))
            {
                dir = dir.Parent;
            }
            return dir?.FullName ?? throw new InvalidOperationException("Repository root not found.");
        }
    }

    /// <summary>Starts the game; <paramref name="environment"/> adds variables of its own.</summary>
    public static GameProcess Start(string display, string dataHome, IReadOnlyDictionary<string, string>? environment = null)
    {
        var configuration = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var dll = Path.Combine(RepositoryRoot, "src", "Norvane", "bin", configuration, "net10.0", "Norvane.dll");
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        info.Environment["DISPLAY"] = display;
        info.Environment["XDG_DATA_HOME"] = dataHome;
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("The game did not start."));
    }

    /// <summary>How many lines the game printed so far; a mark for <see cref="WaitForLine(string, TimeSpan, int)"/>.</summary>
    public int LineCount => lines.Count;

    /// <summary>Waits until the game printed a line holding the text; false on timeout or exit.</summary>
    public bool WaitForLine(string text, TimeSpan timeout) => WaitForLine(text, timeout, 0);

    /// <summary>Waits until the game printed a line holding the text after the first <paramref name="after"/> lines; false on timeout or exit.</summary>
    public bool WaitForLine(string text, TimeSpan timeout, int after)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            if (lines.Skip(after).Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                return true;
            }
            var left = deadline - DateTime.UtcNow;
            if (process.HasExited || left <= TimeSpan.Zero)
            {
                return false;
            }
            outputChanged.WaitOne(left);
        }
    }

    public bool HasExited => process.HasExited;

    /// <summary>Asks the game to quit as the desktop does when a session ends.</summary>
    public void RequestQuit() => Signals.RequestEnd(process);

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return false;
        }
        process.WaitForExit();
        return true;
    }

    public string Transcript => string.Join('\n', lines);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private void Keep(string? line)
    {
        if (line is not null)
        {
            lines.Enqueue(line);
        }
        outputChanged.Set();
    }
}
