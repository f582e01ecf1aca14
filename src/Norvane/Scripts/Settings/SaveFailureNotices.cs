using Norvane.Engine;

namespace Norvane.Scripts.Settings;

/// <summary>Tells the player that progress was not saved: once, with a notice in both languages, when the data folder could not be written during start-up; with a toast for every failed write after.</summary>
public sealed class SaveFailureNotices
{
    /// <summary>The notice that progress cannot be saved.</summary>
    public const int CannotSaveNoticeId = 6800;

    /// <summary>The toast of a failed save of an archive.</summary>
    public const int SaveFailedToastId = 6801;

    /// <summary>The toast of a failed write of the settings file.</summary>
    public const int SettingsNotSavedToastId = 6802;

    private readonly INoticeSink? sink;
    private bool started;
    private bool told;

    /// <summary>Made with the sink the player is told through; without one (files written outside the game) nothing is shown.</summary>
    public SaveFailureNotices(INoticeSink? sink = null)
    {
        this.sink = sink;
    }

    /// <summary>Whether a write to the data folder has failed this session.</summary>
    public bool CannotSave { get; private set; }

    /// <summary>Records a failed write: before start-up has ended it waits for the notice; after, a toast says so.</summary>
    public void WriteFailed(bool settingsFile)
    {
        CannotSave = true;
        // While the game quits there is nothing left to show it in.
        if (started && sink is not null && EngineHost.Application.IsPlaying)
        {
            sink.Toast(settingsFile ? SettingsNotSavedToastId : SaveFailedToastId);
        }
    }

    /// <summary>Shows the notice when a write failed during start-up, once; later failures show toasts.</summary>
    /// <remarks>When the title menu is first drawn.</remarks>
    public Task TellOnce()
    {
        started = true;
        if (!CannotSave || told || sink is null)
        {
            return Task.CompletedTask;
        }
        told = true;
        return sink.NoticeInEveryLanguage(CannotSaveNoticeId);
    }
}
