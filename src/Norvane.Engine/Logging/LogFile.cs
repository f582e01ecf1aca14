namespace Norvane.Engine.Logging;

/// <summary>The run's log file in the data folder, with the one of the run before kept beside it.</summary>
/// <remarks>So a player who meets a fault has something to send, also when the game was not started from a terminal.</remarks>
public static class LogFile
{
    /// <summary>The current run's log.</summary>
    public const string CurrentName = "Norvane.log";

    /// <summary>The previous run's log.</summary>
    public const string PreviousName = "Norvane.previous.log";

    /// <summary>Moves the last run's log aside and opens a new one that writes every line through; none when the folder cannot be written.</summary>
    public static TextWriter? Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var current = Path.Combine(folder, CurrentName);
            if (File.Exists(current))
            {
                File.Move(current, Path.Combine(folder, PreviousName), overwrite: true);
            }
            var stream = new FileStream(current, FileMode.Create, FileAccess.Write, FileShare.Read);
            // Lines come from the frame thread and from workers; each reaches the file whole and at once.
            return TextWriter.Synchronized(new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"No log file could be written in {folder}: {e.Message}");
            return null;
        }
    }
}
