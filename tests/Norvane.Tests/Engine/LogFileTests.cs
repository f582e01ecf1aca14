/*
 * Opens the log three times in one folder and checks that the current file holds the newest run
 * and the previous file the run before it, with no third file left.
 */
using Norvane.Engine.Logging;

namespace Norvane.Tests.Engine;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "norvane-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test never makes the folder itself, so it is missing if Open failed before creating
        // it.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void EachRunWritesItsLogAndKeepsOnlyTheOneBefore()
    {
        foreach (var run in new[] { "first", "second", "third" })
        {
            // Closed at the end of each turn, so the next Open meets a finished log.
            using var file = LogFile.Open(folder);
            var log = new EngineLog { Copy = file };
            log.Warning($"{run} run");
            // Written through at once: a crash loses nothing already logged.
            using var reader = new StreamReader(new FileStream(Path.Combine(folder, LogFile.CurrentName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.Equal($"[Warning] {run} run", reader.ReadToEnd().TrimEnd());
        }

        Assert.Equal("[Warning] second run", File.ReadAllText(Path.Combine(folder, LogFile.PreviousName)).TrimEnd());
        Assert.Equal(new[] { LogFile.CurrentName, LogFile.PreviousName }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
