using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Xunit.Sdk;

namespace Norvane.Smoke;

/// <summary>
/// One smoke test's run: a private X server, the real game on it with a data folder of its own, and the pictures and
/// game logs it keeps. A failure is told with the screen as it was left and the end of the game's log.
/// </summary>
public sealed class SmokeRun : IDisposable
{
    /// <summary>The game window's title.</summary>
    public const string Window = "Norvane";

    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    private const int Width = 1280;
    private const int Height = 720;
    private const int LogTail = 40;
    private const string TitleDrawn = "Title menu drawn";

    // Which run kept each picture: runs side by side share the output folder, and must not overwrite each other's.
    private static readonly ConcurrentDictionary<string, string> KeptBy = new();

    private readonly string name;
    private readonly IReadOnlyDictionary<string, string>? environment;
    private readonly List<GameProcess> games = new();
    private readonly List<(int Number, int Pid)> displays = new();
    private XvfbSession? screen;

    private SmokeRun(string name, IReadOnlyDictionary<string, string>? environment)
    {
        this.name = name;
        this.environment = environment;
        DataHome = Path.Combine(Path.GetTempPath(), "norvane-smoke", Guid.NewGuid().ToString("N"));
    }

    /// <summary>Where every smoke test keeps its pictures and game logs: $NORVANE_SMOKE_OUT, else smoke-out at the repository root.</summary>
    public static string OutputFolder { get; } =
        Environment.GetEnvironmentVariable("NORVANE_SMOKE_OUT") is { Length: > 0 } folder ? folder : Path.Combine(GameProcess.RepositoryRoot, "smoke-out");

    public XvfbSession Screen => screen ?? throw new InvalidOperationException("No X server is running.");

    /// <summary>The game started last.</summary>
    public GameProcess Game => games[^1];

    /// <summary>The game's data home ($XDG_DATA_HOME), kept across restarts.</summary>
    public string DataHome { get; }

    /// <summary>The settings file the game writes under its data home.</summary>
    public string SettingsFile => Path.Combine(DataHome, "Norvane", "GameSettings.kelpa");

    /// <summary>
    /// Starts the game to its title menu and runs the steps; then no game of the run may have logged an error.
    /// Skips where no X server can be had, except under CI ($CI set), where that fails.
    /// </summary>
    public static void Play(Action<SmokeRun> steps, [CallerMemberName] string name = "") => Play(steps, null, name);

    /// <summary>As <see cref="Play(Action{SmokeRun}, string)"/>, with variables of its own in the game's environment.</summary>
    public static void Play(Action<SmokeRun> steps, IReadOnlyDictionary<string, string>? environment, string name)
    {
        RequireScreen();
        var run = new SmokeRun(name, environment);
        SmokeFailure? failure = null;
        try
        {
            run.Launch();
            steps(run);
            run.CheckLogs();
        }
        catch (Exception e)
        {
            failure = run.Failure(e);
        }
        finally
        {
            run.Dispose();
        }
        if (failure is not null)
        {
            throw failure;
        }
        var left = run.LeftBehind().ToList();
        Assert.True(left.Count == 0, $"The run left behind: {string.Join(", ", left)}");
    }

    /// <summary>Quits the game as the desktop asks it to and checks it ran its quit steps to a clean exit.</summary>
    public void EndGame()
    {
        Game.RequestQuit();
        Assert.True(Game.WaitForExit(StepTimeout), "The game does not quit when asked.");
        WaitForExitOfGame();
    }

    /// <summary>Waits for a game that was told to quit (by its own quit entry) and checks its exit was clean.</summary>
    public void WaitForExitOfGame()
    {
        Assert.True(Game.WaitForExit(StepTimeout), "The game does not exit.");
        Assert.Equal(0, Game.ExitCode);
        Assert.Contains(Game.Lines, l => l.Contains("Quit steps finished", StringComparison.Ordinal));
    }

    /// <summary>Starts the game again on the same data folder, after the last one exited, and waits for its title menu.</summary>
    public GameProcess StartAgain()
    {
        Assert.True(Game.HasExited, "The game still runs.");
        Launch();
        return Game;
    }

    /// <summary>Grabs the screen until a grab meets the condition and returns it; fails with the message when the time runs out.</summary>
    public Screenshot Until(Func<Screenshot, bool> condition, string failure, TimeSpan? timeout = null) =>
        Screen.WaitFor(condition, timeout ?? StepTimeout) ?? throw new XunitException(failure);

    /// <summary>Waits for the game to print a line holding the text after the mark; fails when it does not come.</summary>
    public void WaitForLine(string text, int mark, TimeSpan? timeout = null) =>
        Assert.True(Game.WaitForLine(text, timeout ?? StepTimeout, mark), $"The game did not print \"{text}\".");

    /// <summary>Keeps a picture in the output folder; a name another run of the suite kept already fails.</summary>
    public void Keep(Screenshot shot, string fileName)
    {
        var keeper = KeptBy.GetOrAdd(fileName, name);
        if (keeper != name)
        {
            throw new InvalidOperationException($"{fileName} is kept by both {keeper} and {name}.");
        }
        shot.SavePng(Path.Combine(OutputFolder, fileName));
    }

    /// <summary>Keeps the game logs, ends the games and the server, and removes the data folder.</summary>
    public void Dispose()
    {
        Directory.CreateDirectory(OutputFolder);
        for (var i = 0; i < games.Count; i++)
        {
            File.WriteAllText(LogFile(i), games[i].Transcript + "\n");
            games[i].Dispose();
        }
        screen?.Dispose();
        if (Directory.Exists(DataHome))
        {
            Directory.Delete(DataHome, true);
        }
    }

    // The servers' sockets and lock files, and the data folder: all gone once the run is disposed. A display number
    // is free again then, so a socket counts as ours only while no other server holds its lock.
    private IEnumerable<string> LeftBehind() => FilesLeftBehind().Distinct();

    private IEnumerable<string> FilesLeftBehind()
    {
        foreach (var (number, pid) in displays)
        {
            var lockFile = $"/tmp/.X{number}-lock";
            var holder = File.Exists(lockFile) && int.TryParse(File.ReadAllText(lockFile).Trim(), out var p) ? p : (int?)null;
            if (holder == pid)
            {
                yield return lockFile;
            }
            if (File.Exists($"/tmp/.X11-unix/X{number}") && (holder is null || holder == pid))
            {
                yield return $"/tmp/.X11-unix/X{number}";
            }
        }
        if (Directory.Exists(DataHome))
        {
            yield return DataHome;
        }
    }

    private static void RequireScreen()
    {
        if (XvfbSession.Available)
        {
            return;
        }
        const string missing = "Xvfb, xwd and xdotool are needed for the smoke suite (.ci/run installs them).";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
        {
            throw new XunitException($"{missing} Under CI the smoke suite must run, not skip.");
        }
        throw new Xunit.SkipException(missing);
    }

    // A server that takes no client (the game finds no display) is replaced once by a fresh one.
    private void Launch()
    {
        for (var attempt = 1; ; attempt++)
        {
            if (screen is null)
            {
                Start();
            }
            var game = GameProcess.Start(screen.Display, DataHome, environment);
            games.Add(game);
            if (game.WaitForLine(TitleDrawn, StartTimeout))
            {
                return;
            }
            var noDisplay = game.HasExited && game.Lines.Any(l => l.Contains("Failed to open display", StringComparison.Ordinal));
            if (noDisplay && attempt == 1)
            {
                // The fresh server starts while the failed one still holds its number, so it takes another.
                var failed = screen;
                screen = null;
                Start();
                failed.Dispose();
                continue;
            }
            throw new XunitException(
                game.HasExited ? $"The game exited with {game.ExitCode} before its title menu was drawn." : "The game's title menu was not drawn in time.");
        }
    }

    [MemberNotNull(nameof(screen))]
    private void Start()
    {
        screen = XvfbSession.Start(Width, Height);
        displays.Add((screen.Number, screen.ProcessId));
    }

    private void CheckLogs()
    {
        var errors = games.SelectMany(g => g.Lines)
            .Where(l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal))
            .ToList();
        if (errors.Count > 0)
        {
            throw new XunitException($"The game logged {errors.Count} error(s):\n{string.Join('\n', errors)}");
        }
    }

    private SmokeFailure Failure(Exception failure)
    {
        var picture = $"{name}-failed.png";
        var kept = new List<string>();
        try
        {
            if (screen is not null)
            {
                Keep(screen.Capture(), picture);
                kept.Add(picture);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            kept.Add($"(no picture: {e.Message})");
        }
        kept.AddRange(games.Select((_, i) => Path.GetFileName(LogFile(i))));
        var tail = games.Count == 0 ? [] : games[^1].Lines.TakeLast(LogTail);
        var message = $"{failure.Message}\n\nKept in {OutputFolder}: {string.Join(", ", kept)}\n"
            + $"The game's log ends:\n    {string.Join("\n    ", tail)}";
        return new SmokeFailure(message, failure);
    }

    private string LogFile(int index) => Path.Combine(OutputFolder, index == 0 ? $"{name}.game.log" : $"{name}.game-{index + 1}.log");
}
