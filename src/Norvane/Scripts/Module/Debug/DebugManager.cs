/*
 * Keeps the console's history in memory and runs the commands typed into it. Once Initialize has
 * subscribed, each engine log message passes through CaptureConsoleLog into
 * LogDebugToConsolePanel, which appends it; LogDebug itself writes only to the engine log.
 * ExecuteCommand looks a typed name up in the list that FindCommands builds by reflection, then
 * logs either a refusal or an echo followed by the call. Appending and clearing both raise
 * OnDebugLogItemUpdated after the list has changed, so a handler that reads LogHistoryText sees
 * the new state.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Logging;
using Norvane.Engine.Time;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Module.Debug;

/// <summary>The logging service: forwards log lines to the engine log and copies every engine message into the console history.</summary>
public sealed class DebugManager : IInitializable, IDebugLogger
{
    private static readonly int _logHistoryMaxLength = 500;

    private const string RefusalColor = "#ff2a00";
    private const string EchoColor = "#FFC400";

    /// <summary>
    /// Shared by all instances and filled on the first read of Commands. Assemblies loaded after
    /// that are not searched.
    /// </summary>
    private static List<DebugLogCommand>? _commands;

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
            // Built anew from the whole history on each read, so the cost grows with the number of
            // entries.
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
                // A null message still yields a line, holding just its time and, if asked for, its
                // frame number.
                var message = item.Message?.ToString() ?? "";
                // The message colour has to be the last colour tag on the line, because
                // DebugLogCommandItem.ToPlainLine paints the whole line in the last one it finds.
                // An entry without a colour therefore shows there in the colour of its time stamp.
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

    /// <inheritdoc />
    public IReadOnlyList<DebugLogCommand> Commands => _commands ??= FindCommands();

    /// <inheritdoc />
    public void ExecuteCommand(string? command)
    {
        if (string.IsNullOrEmpty(command))
        {
            LogCommand("", RefusalColor);
            return;
        }
        // Runs of spaces count as one separator, so " FastForward  5 " gives two parts and a line
        // of spaces gives none. Quotes have no meaning here, so an argument cannot contain a
        // space.
        var parts = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            LogCommand("Empty command", RefusalColor);
            return;
        }
        var name = parts[0].ToLowerInvariant();
        // Several methods may share a name; the choice between them below depends on whether
        // arguments were typed.
        var candidates = Commands.Where(c => c.Name.ToLowerInvariant() == name).ToList();
        if (candidates.Count == 0)
        {
            LogCommand("Command " + name + " not found.", RefusalColor);
            return;
        }
        if (parts.Length > 1)
        {
            // The first candidate with parameters is taken, in the order of Commands; later
            // overloads are not tried, even if their parameter count fits better.
            var withArguments = candidates.FirstOrDefault(c => c.ParameterCount > 0);
            if (withArguments is null)
            {
                LogCommand("A version of command " + name + " with arguments could not be found. Maybe try without arguments.", RefusalColor);
                return;
            }
            // A null minimum skips this check. The name is not counted: "FastForward 5" has two
            // parts and so one argument.
            if (withArguments.MinimumArgumentCount is { } minimum && parts.Length - 1 < minimum)
            {
                LogCommand("A version of command " + name + " needs at least " + minimum + " arguments.", RefusalColor);
                return;
            }
            // Echoed before the call, so the command's own output follows its echo. Clear wipes
            // its echo along with the rest.
            LogCommand(command, EchoColor);
            withArguments.Invoke(parts[1..]);
            return;
        }
        // "LoadStage" typed alone ends in the refusal below, since its only version takes a
        // parameter.
        var withoutArguments = candidates.FirstOrDefault(c => c.ParameterCount == 0);
        if (withoutArguments is null)
        {
            LogCommand("A version of command " + name + " without arguments could not be found.", RefusalColor);
            return;
        }
        LogCommand(command, EchoColor);
        withoutArguments.Invoke(null);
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
        // There is no single entry to report, so handlers get a default item;
        // DebugLogCommandItem.RefreshLog ignores the argument and reads the whole history again.
        OnDebugLogItemUpdated?.Invoke(default);
    }

    // Every marked static function of the loaded modules, in module, type and declaration order.
    private static List<DebugLogCommand> FindCommands()
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var commands = new List<DebugLogCommand>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // The array holds null for each type that failed to load, hence the null check
                // below; the types that did load are still searched.
                types = e.Types;
            }
            foreach (var type in types)
            {
                if (type is null)
                {
                    continue;
                }
                // Reflection promises no order, so the methods are sorted by metadata token. This
                // order decides how Help lists them and which overload ExecuteCommand finds first.
                foreach (var method in type.GetMethods(flags).OrderBy(m => m.MetadataToken))
                {
                    if (IsCommand(method))
                    {
                        commands.Add(new DebugLogCommand(method));
                    }
                }
            }
        }
        return commands;
    }

    // A function whose markers cannot be read is no command.
    private static bool IsCommand(MethodInfo method)
    {
        // Returning false for these exceptions lets the search go on to the next method. Any other
        // exception leaves FindCommands, and as _commands then stays null, the next read of
        // Commands searches again.
        try
        {
            return method.IsDefined(typeof(DebugLogCommandAttribute), false);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or CustomAttributeFormatException)
        {
            return false;
        }
    }

    // Echo and refusal lines: frame number shown, no bound check.
    private void LogCommand(string command, string color)
    {
        var item = new DebugLogItem(command, color, GameTime.FrameCount, GameTime.TimeSinceStart, true);
        logHistory.Add(item);
        OnDebugLogItemUpdated?.Invoke(item);
    }

    // Compiled out, with its call, in builds without DEBUG_LOG; the engine log then reaches
    // the history through CaptureConsoleLog.
    [Conditional("DEBUG_LOG")]
    private static void LogDebugConditional(string message, LogLevel level, EngineObject? context) =>
        EngineHost.Log.Write(message, level, context);

    /// <summary>
    /// The level goes into the text, so "ready" at level Log is stored as "ready (Log)"; the colour
    /// is the same for every level and the stack trace is dropped. Writing to the engine log from
    /// here would feed the message back into this handler.
    /// </summary>
    private void CaptureConsoleLog(string logString, string stackTrace, LogLevel level) =>
        LogDebugToConsolePanel(logString + " (" + level + ")", "#00FFFF", false);
}
