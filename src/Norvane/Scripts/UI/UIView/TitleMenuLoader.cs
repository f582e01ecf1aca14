using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The story loads a title menu starts, one at a time: a new game from the default stage, or the last exit continued.</summary>
public sealed class TitleMenuLoader
{
    private readonly StageManager stageManager;

    /// <summary>Made by a title menu with the story service.</summary>
    public TitleMenuLoader(StageManager stageManager)
    {
        this.stageManager = stageManager;
    }

    /// <summary>Whether a load started here is under way; start and continue are ignored meanwhile.</summary>
    public bool Loading { get; private set; }

    /// <summary>The first last-exit archive when it has the current archive version; none otherwise.</summary>
    public static PlayerArchive? ContinuableArchive()
    {
        var archives = GameLifetimeScope.Instance?.PlayerArchives?[ArchiveType.LastExit];
        if (archives is null || archives.Count == 0)
        {
            return null;
        }
        var archive = archives[0];
        return archive.Version == GameInternalSettings.Instance?.ArchiveVersion ? archive : null;
    }

    /// <summary>Starts the story from the default stage; ignored while a load runs.</summary>
    public async Task StartNewGame()
    {
        if (Loading)
        {
            return;
        }
        Loading = true;
        // Cleared however the load ends, so a failed load never leaves the menu dead.
        try
        {
            await stageManager.LoadStage(GameLifetimeScope.Instance?.DefaultStageId ?? "");
        }
        finally
        {
            Loading = false;
        }
    }

    /// <summary>Continues from the last-exit archive when it has the current version and a known stage; ignored while a load runs.</summary>
    public async Task LoadLastExitArchive()
    {
        if (Loading || ContinuableArchive() is not { } archive || (archive.StageId ?? "").ToStageTemplateInfo() is not { } info)
        {
            return;
        }
        Loading = true;
        try
        {
            await stageManager.LoadArchive(info, archive);
        }
        finally
        {
            Loading = false;
        }
    }
}
