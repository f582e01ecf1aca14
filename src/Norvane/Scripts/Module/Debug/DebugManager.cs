using System.Diagnostics;
using System.Globalization;
using System.Text;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Logging;
using Norvane.Engine.Time;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Module.Debug;

/// <summary>The logging service: forwards log lines to the engine log and copies every engine message into the console history.</summary>
public sealed class DebugManager : IInitializable, IDebugLogger
{
    private static readonly int _logHistoryMaxLength = 500;

    private readonly List<DebugLogItem> logHistory = new(_logHistoryMaxLength);

    /// <inheritdoc />
    public event Action<DebugLogItem>? OnDebugLogItemUpdated;

    /// <summary>The console history, oldest first.</summary>
    public IReadOnlyList<DebugLogItem> LogHistory => logHistory;

    /// <inheritdoc />
    public string LogHistoryText
    {
        get
        {
            var text = new StringBuilder();
            foreach (var item in logHistory)
            {
                if (item.DisplayFrameCount)
                {
                    text.Append("<color=#82d3f9>[").Append(item.FrameCount.ToString(CultureInfo.InvariantCulture)).Append("]</color> ");
                }
                text.Append("<color=#f9a682>[")
                    .Append(TimeUtility.FloatToTimeString(item.Time, false, true, true, true))
                    .Append("]</color> ");
                var message = item.Message?.ToString() ?? "";
                if (string.IsNullOrEmpty(item.Color))
                {
                    text.Append(message);
                }
                else
                {
                    text.Append("<color=").Append(item.Color).Append('>').Append(message).Append("</color>");
                }
                text.Append(Environment.NewLine);
            }
            return text.ToString();
        }
    }

    /// <summary>Starts copying engine log messages into the console history.</summary>
    /// <remarks>Runs once, when the root container is built, with the other entry points in registration order.</remarks>
    public void Initialize() => EngineHost.Log.MessageReceived += CaptureConsoleLog;

    /// <inheritdoc />
    public void LogDebug(string message, LogLevel level = LogLevel.Log, EngineObject? context = null) =>
        LogDebugConditional(message, level, context);

    /// <inheritdoc />
    public void LogDebugToConsolePanel(object? message, string? color, bool displayFrameCount)
    {
        var item = new DebugLogItem(message, color, GameTime.FrameCount, GameTime.TimeSinceStart, displayFrameCount);
        // The check comes before the append, so the history settles at one more than the bound.
        if (logHistory.Count > _logHistoryMaxLength)
        {
            logHistory.RemoveAt(0);
        }
        logHistory.Add(item);
        OnDebugLogItemUpdated?.Invoke(item);
    }

    /// <inheritdoc />
    public void Clear()
    {
        logHistory.Clear();
        OnDebugLogItemUpdated?.Invoke(default);
    }

    // Compiled out, with its call, in builds without DEBUG_LOG; the engine log then reaches
    // the history through CaptureConsoleLog.
    [Conditional("DEBUG_LOG")]
    private static void LogDebugConditional(string message, LogLevel level, EngineObject? context) =>
        EngineHost.Log.Write(message, level, context);

    private void CaptureConsoleLog(string logString, string stackTrace, LogLevel level) =>
        LogDebugToConsolePanel(logString + " (" + level + ")", "#00FFFF", false);
}
