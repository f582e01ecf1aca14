using System.Diagnostics;
using Norvane.Engine.Logging;

namespace Norvane.Scripts.Logging;

/// <summary>Per-channel log functions; a channel whose build switch is unset is compiled out with its arguments.</summary>
public static class DebugExtensions
{
    private static IDebugLogger? logger;

    // The root scope's container lookup, handed over when the scope publishes itself, so the channels stay below it.
    private static Func<IDebugLogger>? resolvePublished;

    // Resolved once from the published root scope; usable only after start-up published it.
    private static IDebugLogger Logger =>
        logger ??= (resolvePublished ?? throw new InvalidOperationException("The root scope is not published yet."))();

    /// <summary>Asset-bundle channel.</summary>
    [Conditional("BUNDLE_LOG")]
    public static void ToLogAssetBundle(string message, LogLevel level = LogLevel.Log) => Logger.LogDebug(message, level, null);

    /// <summary>Story-player channel; level Log is dropped.</summary>
    [Conditional("STAGE_LOG")]
    public static void ToLogStage(string message, LogLevel level = LogLevel.Log)
    {
        if (level != LogLevel.Log)
        {
            Logger.LogDebug(message, level, null);
        }
    }

    /// <summary>Story-player channel at level Log.</summary>
    [Conditional("STAGE_LOG_Normal")]
    public static void ToLogStage_Normal(string message) => Logger.LogDebug(message, LogLevel.Log, null);

    /// <summary>Settings-file and archive channel.</summary>
    [Conditional("PLAYER_SETTINGS_LOG")]
    public static void ToLogPlayerSettings(string message)
    {
        // Files written outside the running game (a store on its own) have no root scope to log through.
        if (Norvane.Engine.EngineHost.IsBooted && Norvane.Engine.EngineHost.Application.IsPlaying && (logger is not null || resolvePublished is not null))
        {
            Logger.LogDebug(message, LogLevel.Log, null);
        }
    }

    /// <summary>
    /// Called by the root scope when it publishes itself, with its container's lookup, and when it goes, with none; then
    /// the cached logger is forgotten too, for a process that builds a new root scope (tests).
    /// </summary>
    internal static void PublishRootScope(Func<IDebugLogger>? resolve)
    {
        resolvePublished = resolve;
        if (resolve is null)
        {
            logger = null;
        }
    }
}
