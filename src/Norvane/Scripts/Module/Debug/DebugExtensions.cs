using System.Diagnostics;
using Norvane.Engine.Logging;
using Norvane.Scripts.Scope;

namespace Norvane.Scripts.Module.Debug;

/// <summary>Per-channel log functions; a channel whose build switch is unset is compiled out with its arguments.</summary>
public static class DebugExtensions
{
    private static IDebugLogger? logger;

    // Resolved once from the published root scope; usable only after start-up published it.
    private static IDebugLogger Logger =>
        logger ??= (GameLifetimeScope.Instance ?? throw new InvalidOperationException("The root scope is not published yet."))
            .Container.Resolve<IDebugLogger>();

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
        if (Norvane.Engine.EngineHost.IsBooted && Norvane.Engine.EngineHost.Application.IsPlaying && (logger is not null || GameLifetimeScope.Instance is not null))
        {
            Logger.LogDebug(message, LogLevel.Log, null);
        }
    }

    /// <summary>Forgets the cached logger, for a process that builds a new root scope (tests).</summary>
    internal static void ResetLogger() => logger = null;
}
