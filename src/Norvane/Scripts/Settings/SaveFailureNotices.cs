using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Scope;
using Norvane.Scripts.UI.UIView;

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

    private bool started;
    private bool told;

    /// <summary>Whether a write to the data folder has failed this session.</summary>
    public bool CannotSave { get; private set; }

    /// <summary>Records a failed write: before start-up has ended it waits for the notice; after, a toast says so.</summary>
    public void WriteFailed(bool settingsFile)
    {
        CannotSave = true;
        // Only the running game has views to show it in; files written outside it need none.
        if (started && GameLifetimeScope.Instance is not null)
        {
            PopupTipsView.Invoke((settingsFile ? SettingsNotSavedToastId : SaveFailedToastId).ToLanguage()).Forget();
        }
    }

    /// <summary>Shows the notice when a write failed during start-up, once; later failures show toasts.</summary>
    /// <remarks>When the title menu is first drawn.</remarks>
    public Task TellOnce()
    {
        started = true;
        if (!CannotSave || told)
        {
            return Task.CompletedTask;
        }
        told = true;
        return TipsView.Invoke(CannotSaveNotice());
    }

    // Both languages: the language setting may itself be what could not be read.
    private static string CannotSaveNotice()
    {
        var language = GameLifetimeScope.Instance?.Language;
        var texts = new[] { language?.Chs, language?.En }
            .Select(table => table is not null && table.TryGetValue(CannotSaveNoticeId, out var text) ? text : null)
            .OfType<string>();
        return string.Join("\n", texts);
    }
}
