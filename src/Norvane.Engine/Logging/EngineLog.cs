using Norvane.Engine.Core;

namespace Norvane.Engine.Logging;

/// <summary>The engine log: every message goes to the process's error stream and to the subscribers of <see cref="MessageReceived"/>.</summary>
public sealed class EngineLog
{
    /// <summary>Raised on the frame thread for every message: text, stack trace, level.</summary>
    public event Action<string, string, LogLevel>? MessageReceived;

    /// <summary>Where messages are echoed; null keeps the log silent (tests).</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>A second place every echoed message is written to, the log file; none by default.</summary>
    public TextWriter? Copy { get; set; }

    public void Write(string message, LogLevel level = LogLevel.Log, EngineObject? context = null)
    {
        var text = context is null ? message : $"{message} [{context}]";
        WriteLine($"[{level}] {text}");
        MessageReceived?.Invoke(message, "", level);
    }

    public void Warning(string message) => Write(message, LogLevel.Warning);

    public void Error(string message) => Write(message, LogLevel.Error);

    public void Exception(Exception exception)
    {
        var message = $"{exception.GetType().Name}: {exception.Message}";
        WriteLine($"[{LogLevel.Exception}] {exception}");
        MessageReceived?.Invoke(message, exception.StackTrace ?? "", LogLevel.Exception);
    }

    private void WriteLine(string line)
    {
        Echo?.WriteLine(line);
        Copy?.WriteLine(line);
    }
}
