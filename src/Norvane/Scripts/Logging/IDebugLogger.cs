using Norvane.Engine.Core;
using Norvane.Engine.Logging;

namespace Norvane.Scripts.Logging;

/// <summary>The game's logging service: forwards lines to the engine log and keeps the console history.</summary>
public interface IDebugLogger
{
    /// <summary>Writes a plain-text message to the engine log at the given level (only in builds with DEBUG_LOG).</summary>
    void LogDebug(string message, LogLevel level = LogLevel.Log, EngineObject? context = null);

    /// <summary>Appends a line to the console history and raises <see cref="OnDebugLogItemUpdated"/>.</summary>
    void LogDebugToConsolePanel(object? message, string? color, bool displayFrameCount);

    /// <summary>Raised after every change of the console history, with the item added (an empty item after a clear).</summary>
    event Action<DebugLogItem>? OnDebugLogItemUpdated;

    /// <summary>Empties the console history.</summary>
    void Clear();

    /// <summary>The whole console history as one rich text, oldest line first.</summary>
    string LogHistoryText { get; }

    /// <summary>The registered console commands, in registration order.</summary>
    IReadOnlyList<DebugLogCommand> Commands { get; }

    /// <summary>Runs one console command line; refusals become console lines.</summary>
    void ExecuteCommand(string? command);
}
