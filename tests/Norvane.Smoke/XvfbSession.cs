using System.Diagnostics;

namespace Norvane.Smoke;

/// <summary>A private virtual X server for one test run.</summary>
public sealed class XvfbSession : IDisposable
{
    private readonly Process server;

    private XvfbSession(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    public string Display { get; }

    public static bool Available => FindOnPath("Xvfb") is not null && FindOnPath("xwd") is not null;

    public static XvfbSession Start(int width, int height)
    {
        var number = FreeDisplayNumber();
        var info = new ProcessStartInfo(FindOnPath("Xvfb")!, $":{number} -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        var socket = $"/tmp/.X11-unix/X{number}";
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(socket))
        {
            if (server.HasExited || DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException($"Xvfb :{number} did not come up.");
            }
            Thread.Sleep(50);
        }
        return new XvfbSession(server, $":{number}");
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

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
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

    private static int FreeDisplayNumber()
    {
        for (var n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return n;
            }
        }
        throw new InvalidOperationException("No free X display number.");
    }
}
