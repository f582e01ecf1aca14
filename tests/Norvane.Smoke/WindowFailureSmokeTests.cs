namespace Norvane.Smoke;

public sealed class WindowFailureSmokeTests
{
    [SkippableFact]
    public void ADisplayThatRefusesTheWindowEndsTheGameWithAMessageAndCodeOneNotACrash()
    {
        Skip.IfNot(XvfbSession.Available, "Xvfb, xwd and xdotool are needed for the smoke suite (.ci/run installs them).");
        var dataHome = Path.Combine(Path.GetTempPath(), "norvane-smoke", Guid.NewGuid().ToString("N"));
        // Without GL on the display the window layer fails half-way through opening, as when the display goes away then.
        try
        {
            using var screen = XvfbSession.Start(1280, 720, "-extension GLX");
            using var game = GameProcess.Start(screen.Display, dataHome);

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), game.Transcript);
            Assert.Equal(1, game.ExitCode);
            Assert.Contains(game.Lines, line => line.StartsWith("No window could be opened: ", StringComparison.Ordinal));
        }
        finally
        {
            // The game opened its log there before the window failed.
            if (Directory.Exists(dataHome))
            {
                Directory.Delete(dataHome, true);
            }
        }
    }
}
