using Norvane.Engine.Tasks;
using Norvane.Scripts.Config;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.UIView;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>The click, save and load rules every archive slot follows, whichever grid it sits in.</summary>
internal static class ArchiveSlotActions
{
    private const int ArchiveTooOldId = 46;
    private const int LoadQuestionId = 38;
    private const int LoadQuestionOtherLanguageId = 51;
    private const int OverwriteQuestionId = 34;
    private const int SaveOrLoadQuestionId = 49;
    private const int SaveOrLoadQuestionOtherLanguageId = 52;
    private const int SaveAnswerId = 50;
    private const int LoadAnswerId = 22;
    private const int NewerArchiveNoticeId = 6804;

    /// <summary>What a slot says in place of the save time of an archive made by a newer version.</summary>
    public const int NewerArchiveLabelId = 6803;

    /// <summary>A click on a slot holding the archive, or none: saves at once, asks first, tells the archive is too old or too new, or does nothing, as the mode says.</summary>
    /// <remarks>An archive made by a newer version is neither loaded nor written over, whatever the mode.</remarks>
    public static void Click(ArchiveMode mode, PlayerArchive? archive, int archiveVersion, Action save, Action load)
    {
        if (mode != ArchiveMode.None && archive is not null && archive.Version > archiveVersion)
        {
            TipsView.Invoke(NewerArchiveNoticeId.ToLanguage()).Forget();
            return;
        }
        switch (mode)
        {
            case ArchiveMode.Save when archive is null:
            case ArchiveMode.SaveOrLoad when archive is null:
                save();
                break;
            case ArchiveMode.Save:
                TipsView.Invoke(OverwriteQuestionId.ToLanguage(), save).Forget();
                break;
            case ArchiveMode.Load when archive is not null:
                if (archive.Version < archiveVersion)
                {
                    TipsView.Invoke(ArchiveTooOldId.ToLanguage()).Forget();
                }
                else
                {
                    var question = IsCurrentLanguage(archive) ? LoadQuestionId : LoadQuestionOtherLanguageId;
                    TipsView.Invoke(question.ToLanguage(), load).Forget();
                }
                break;
            case ArchiveMode.SaveOrLoad:
                var saveOrLoad = IsCurrentLanguage(archive!) ? SaveOrLoadQuestionId : SaveOrLoadQuestionOtherLanguageId;
                TipsView.Invoke(saveOrLoad.ToLanguage(), flag =>
                {
                    if (flag == TipsView.Flag.Confirm)
                    {
                        save();
                    }
                    else
                    {
                        load();
                    }
                }, SaveAnswerId, LoadAnswerId).Forget();
                break;
        }
    }

    /// <summary>Writes the live story position with a screenshot into the archive, or a new one, as the type's archive at the index; the archive written, or none without a performing stage or when the write failed.</summary>
    /// <remarks>A failed write leaves the archive as it was.</remarks>
    public static PlayerArchive? Save(StageManager stageManager, PlayerSettingsManager archives, PlayerArchive? existing, ArchiveType type, int index)
    {
        var context = stageManager.GetCurrentStageContext();
        if (context is null)
        {
            return null;
        }
        var archive = existing ?? new PlayerArchive();
        var before = archive.Copy();
        archive.ArchiveType = type;
        archive.Index = index;
        archive.StageId = context.StageId;
        archive.Step = context.Step;
        archive.LogicStep = context.LogicStep;
        archive.ProgramStep = context.ProgramStep;
        // Copies: the live position goes on changing after the save.
        archive.BranchOptionIndex = context.BranchOptionIndex.ToList();
        archive.BranchConditions = new Dictionary<string, int>(context.BranchConditions);
        archive.Screenshot = stageManager.CaptureScreenshot();
        if (!archives.SavePlayerArchive(archive, autoSetTime: true))
        {
            Restore(archive, before);
            return null;
        }
        return archive;
    }

    /// <summary>Loads the archive's stage at its position; an archive whose stage id has no template loads nothing.</summary>
    public static async Task Load(StageManager stageManager, PlayerArchive archive)
    {
        var info = (archive.StageId ?? "").ToStageTemplateInfo();
        if (info is null)
        {
            return;
        }
        await stageManager.LoadArchive(info, archive);
    }

    private static bool IsCurrentLanguage(PlayerArchive archive) =>
        archive.Language == LanguageEnum.None || archive.Language == GameLifetimeScope.Instance?.GameSettings?.LanguageEnum;

    private static void Restore(PlayerArchive archive, PlayerArchive before)
    {
        archive.ArchiveType = before.ArchiveType;
        archive.Index = before.Index;
        archive.StageId = before.StageId;
        archive.Step = before.Step;
        archive.LogicStep = before.LogicStep;
        archive.ProgramStep = before.ProgramStep;
        archive.BranchOptionIndex = before.BranchOptionIndex;
        archive.BranchConditions = before.BranchConditions;
        archive.Screenshot = before.Screenshot;
    }
}
