using Norvane.Engine;

namespace Norvane.Scripts.Settings;

/// <summary>Mends what a write cut short leaves in the data folder: an archive left only as ".old" is put back, other ".old" and every ".tmp" file is removed; then checks the folder takes a write.</summary>
/// <remarks>Once, at start-up, before the settings file and the archives are read.</remarks>
internal sealed class DataFolderRepair
{
    private const string ProbeName = "write-check" + DataFolderFiles.TemporarySuffix;

    private readonly DataFolderFiles files;

    /// <summary>A repair through the shared folder operations.</summary>
    public DataFolderRepair(DataFolderFiles files) => this.files = files;

    /// <summary>Repairs the folder; false when it cannot be listed or written.</summary>
    public bool Repair(string folder)
    {
        try
        {
            foreach (var backup in Directory.GetFiles(folder, "*" + DataFolderFiles.Extension + DataFolderFiles.BackupSuffix, SearchOption.TopDirectoryOnly))
            {
                var original = backup[..^DataFolderFiles.BackupSuffix.Length];
                if (File.Exists(original) || Directory.Exists(original))
                {
                    files.DeleteFile(backup);
                    continue;
                }
                files.MoveFile(backup, original, overwrite: false);
                EngineHost.Log.Warning($"The archive {original} was left only as {backup} by a save cut short; it is put back");
            }
            foreach (var temporary in Directory.GetFiles(folder, "*" + DataFolderFiles.TemporarySuffix, SearchOption.TopDirectoryOnly))
            {
                files.DeleteFile(temporary);
            }
            files.FlushFolder(folder);
            var probe = Path.Combine(folder, ProbeName);
            files.WriteFile(probe, [0]);
            files.DeleteFile(probe);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineHost.Log.Exception(exception);
            return false;
        }
    }
}
