using System.Globalization;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;

namespace Norvane.Scripts.Module.Debug;

/// <summary>The console's commands, listed by <see cref="Help"/> in this order.</summary>
public static class DebugCommands
{
    private const string FailureColor = "#FF1100";

    private static IDebugLogger? logger;
    private static IObjectResolver? loggerContainer;

    // Cached per root container, so a new root scope (tests) gets its own logger.
    private static IDebugLogger Logger
    {
        get
        {
            var container = RootContainer;
            if (logger is null || !ReferenceEquals(loggerContainer, container))
            {
                logger = container.Resolve<IDebugLogger>();
                loggerContainer = container;
            }
            return logger;
        }
    }

    private static IObjectResolver RootContainer =>
        (GameLifetimeScope.Instance ?? throw new InvalidOperationException("The root scope is not published yet.")).Container;

    /// <summary>Lists the registered commands.</summary>
    [DebugLogCommand]
    public static void Help()
    {
        var text = "LIST OF COMMANDS";
        foreach (var command in Logger.Commands)
        {
            text += Environment.NewLine + "- <color=#FFFFFF>" + command.Name + "</color>";
        }
        Logger.LogDebugToConsolePanel(text, "#FFC400", false);
    }

    /// <summary>Empties the console history.</summary>
    [DebugLogCommand]
    public static void Clear() => Logger.Clear();

    /// <summary>Loads a stage by its id in normal play, without screen transition, and makes its first move.</summary>
    [DebugLogCommand]
    [DebugLogCommandArgumentCount(1)]
    public static void LoadStage(string stageId) => LoadStageAsync(stageId).Forget();

    /// <summary>Skips the given number of steps of the current stage.</summary>
    [DebugLogCommand]
    [DebugLogCommandArgumentCount(1)]
    public static void FastForward(string steps)
    {
        if (!int.TryParse(steps, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count) || count <= 0)
        {
            Logger.LogDebugToConsolePanel("steps invalid.", FailureColor, false);
            return;
        }
        var stage = RootContainer.Resolve<StageManager>().CurrentStage;
        if (!Engine.Core.EngineObject.Alive(stage))
        {
            Logger.LogDebugToConsolePanel("No stage loaded.", FailureColor, false);
            return;
        }
        stage!.SkipState = true;
        stage.PlayerSkip(count).Forget();
    }

    /// <summary>Shows the frames-per-second display.</summary>
    [DebugLogCommand]
    public static void FpsShow() => FPSRoot.Instance?.ShowFPS();

    /// <summary>Hides the frames-per-second display.</summary>
    [DebugLogCommand]
    public static void FpsHide() => FPSRoot.Instance?.HideFPS();

    private static async Task LoadStageAsync(string stageId)
    {
        var container = RootContainer;
        container.Resolve<AudioManager>().FadeOutBgm().Forget();
        var info = stageId.ToStageTemplateInfo();
        if (info is null)
        {
            return;
        }
        var stageManager = container.Resolve<StageManager>();
        await stageManager.LoadStage(info, Stage.Stage.PlayModes.Normal);
        stageManager.MoveToNext();
    }
}
