using System.Diagnostics;

namespace Norvane.Smoke;

/// <summary>A private virtual X server for one test run.</summary>
public sealed class XvfbSession : IDisposable
{
    private static readonly TimeSpan ServerTimeout = TimeSpan.FromSeconds(30);

    private readonly Process server;

    private XvfbSession(Process server, int display)
    {
        this.server = server;
        Number = display;
        Display = $":{display}";
    }

    /// <summary>The display number the server chose.</summary>
    public int Number { get; }

    public string Display { get; }

    /// <summary>The server's process id, which it writes into its lock file.</summary>
    public int ProcessId => server.Id;

    public static bool Available => FindOnPath("Xvfb") is not null && FindOnPath("xwd") is not null && FindOnPath("xdotool") is not null;

    /// <summary>Starts a server on a display it picks itself and checks that a client can connect to it; the options go
    /// to the server as they are (say, "-extension GLX" to refuse GL windows).</summary>
    /// <remarks>
    /// Servers of other runs that start at the same moment can race for the same free number; a server that lost
    /// that race takes no client, and the next one is started instead.
    /// </remarks>
    public static XvfbSession Start(int width, int height, string serverOptions = "")
    {
        var problems = new List<string>();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // Without -noreset the server resets as its last client leaves (the probe) and refuses a client that
            // connects during the reset, which a starved core makes last long.
            var info = new ProcessStartInfo(FindOnPath("Xvfb")!, $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset {serverOptions}")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
            var errors = server.StandardError.ReadToEndAsync();
            // The server writes its number once it accepts clients.
            var ready = server.StandardOutput.ReadLineAsync();
            if (ready.Wait(ServerTimeout) && int.TryParse(ready.Result, out var display))
            {
                var session = new XvfbSession(server, display);
                if (session.TakesClients())
                {
                    return session;
                }
                session.Dispose();
                problems.Add($":{display} takes no client");
                continue;
            }
            Signals.End(server, ServerTimeout);
            problems.Add(errors.Wait(ServerTimeout) ? errors.Result.Trim() : "no display number");
            server.Dispose();
        }
        throw new InvalidOperationException($"Xvfb did not come up: {string.Join("; ", problems)}");
    }

    /// <summary>Grabs the whole screen as 24-bit pixels.</summary>
    public Screenshot Capture()
    {
        var info = new ProcessStartInfo(FindOnPath("xwd")!, $"-root -silent -display {Display}")
        {
            RedirectStandardOutput = true,
        };
        using var grab = Process.Start(info)!;
        using var buffer = new MemoryStream();
        grab.StandardOutput.BaseStream.CopyTo(buffer);
        grab.WaitForExit();
        return Screenshot.FromXwd(buffer.ToArray());
    }

    /// <summary>Focuses the window with the given title and presses the key there, down and up at once.</summary>
    /// <remarks>
    /// The game keeps a press let go within one of its frames for that frame, so no hold is needed; two presses of one
    /// frame reach it without their order, so a caller waits for the answer to one press before the next.
    /// </remarks>
    public void PressKey(string windowTitle, string key)
    {
        Run("xdotool", $"windowfocus --sync {FindWindow(windowTitle)}");
        Run("xdotool", $"key {key}");
    }

    /// <summary>Holds the modifier down, presses the key, and lets the modifier go once the game has taken the chord
    /// (<paramref name="taken"/> returns): let go at once, it could reach the game a frame before the key.</summary>
    public void PressChord(string windowTitle, string modifier, string key, Action taken)
    {
        Run("xdotool", $"windowfocus --sync {FindWindow(windowTitle)}");
        Run("xdotool", $"keydown {modifier}");
        try
        {
            Run("xdotool", $"key {key}");
            taken();
        }
        finally
        {
            Run("xdotool", $"keyup {modifier}");
        }
    }

    /// <summary>Grabs the screen until a grab meets the condition; that grab, or null when the time ran out.</summary>
    public Screenshot? WaitFor(Func<Screenshot, bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        do
        {
            var shot = Capture();
            if (condition(shot))
            {
                return shot;
            }
            Thread.Sleep(50);
        }
        while (DateTime.UtcNow < deadline);
        return null;
    }

    /// <summary>Moves the pointer to a point of the window (in its own pixels) and clicks the left button there, pressed
    /// and let go at once, as a touchpad tap or a very quick click.</summary>
    /// <remarks>The game keeps a press let go within one of its frames for that frame, with the pointer where it was moved first.</remarks>
    public void Click(string windowTitle, int x, int y)
    {
        var window = FindWindow(windowTitle);
        Run("xdotool", $"windowfocus --sync {window}");
        // Off by a pixel first: a synchronised move to where the pointer already is waits for a motion that never comes.
        Run("xdotool", $"mousemove --window {window} {x + 1} {y + 1}");
        Run("xdotool", $"mousemove --window {window} --sync {x} {y}");
        Run("xdotool", "click 1");
    }

    private bool TakesClients()
    {
        var info = new ProcessStartInfo(FindOnPath("xdotool")!, "getdisplaygeometry") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display;
        using var probe = Process.Start(info)!;
        probe.StandardError.ReadToEnd();
        probe.StandardOutput.ReadToEnd();
        probe.WaitForExit();
        return probe.ExitCode == 0;
    }

    private string FindWindow(string windowTitle) =>
        Run("xdotool", $"search --name {windowTitle}").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException($"No window named {windowTitle}.");

    /// <summary>Stops the server with a terminate signal and waits for it, so it takes its socket and lock file with it.</summary>
    public void Dispose()
    {
        if (!Signals.End(server, ServerTimeout))
        {
            // Killed, it left them behind; they are ours.
            File.Delete($"/tmp/.X11-unix/X{Number}");
            File.Delete($"/tmp/.X{Number}-lock");
        }
        server.Dispose();
    }

    private string Run(string tool, string arguments)
    {
        var info = new ProcessStartInfo(FindOnPath(tool)!, arguments) { RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = Display;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
