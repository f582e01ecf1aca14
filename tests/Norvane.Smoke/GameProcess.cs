using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Norvane.Smoke;

/// <summary>The real game, started from its own build output on a given X display.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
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

    public static GameProcess Start(string display, string dataHome)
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
        while (DateTime.UtcNow < deadline)
        {
            if (lines.Skip(after).Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                return true;
            }
            if (process.HasExited)
            {
                return false;
            }
            Thread.Sleep(50);
        }
        return false;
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
    }
}
