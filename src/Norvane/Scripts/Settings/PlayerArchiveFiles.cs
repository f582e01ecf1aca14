using Norvane.Engine;

namespace Norvane.Scripts.Settings;

/// <summary>The archive folder's file operations: a batch of writes and deletions that applies whole or not at all.</summary>
/// <remarks>Every write goes to a flushed temporary file in the same folder and is renamed into place, so a crash leaves either the old or the new file whole. Tests hand in a subclass that fails an operation.</remarks>
internal class PlayerArchiveFiles
{
    /// <summary>The extension of every archive file.</summary>
    public const string Extension = ".archive";

    private const string TemporarySuffix = ".tmp";

    // The previous content of a replaced or deleted file, until the batch has applied.
    private const string BackupSuffix = ".old";

    /// <summary>Whether a name is one the game accepts for an archive file: a name it keeps that ends with the extension.</summary>
    public static bool IsAcceptedName(string? name) => IsKeptName(name) && name!.EndsWith(Extension, StringComparison.Ordinal);

    /// <summary>Whether an archive keeps its name: a bare file name that begins with "#" and holds no "..".</summary>
    public static bool IsKeptName(string? name) =>
        IsBareName(name) && name!.StartsWith('#') && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>Whether a name is a file of the folder itself: no separators, not "." or "..", nothing a file name cannot hold.</summary>
    public static bool IsBareName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name is not "." and not ".."
        && name.IndexOfAny(['/', '\\']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>Writes the bytes to a new file (replacing a leftover) and flushes them to disk.</summary>
    public virtual void WriteFile(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames a file, replacing the destination only when asked.</summary>
    public virtual void MoveFile(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    /// <summary>Renames a file over an existing one, keeping the old content under the backup name.</summary>
    public virtual void ReplaceFile(string source, string destination, string backup) => File.Replace(source, destination, backup);

    /// <summary>Deletes a file; a missing one is no error.</summary>
    public virtual void DeleteFile(string path) => File.Delete(path);

    /// <summary>Writes every file and then deletes the listed ones; on any failure the folder is put back as it was and the error is thrown.</summary>
    /// <remarks>A path that is also written is never deleted.</remarks>
    public void Commit(IReadOnlyList<(string Path, byte[] Bytes)> writes, IEnumerable<string> deletions)
    {
        var staged = new List<(string Temporary, string Path)>();
        try
        {
            foreach (var (path, bytes) in writes)
            {
                staged.Add((path + TemporarySuffix, path));
                WriteFile(path + TemporarySuffix, bytes);
            }
        }
        catch
        {
            Discard(staged.Select(file => file.Temporary));
            throw;
        }

        var written = writes.Select(write => write.Path).ToHashSet(StringComparer.Ordinal);
        var undo = new Stack<Action>();
        var backups = new List<string>();
        try
        {
            // Deleted files are first renamed aside, so that a later failure can bring them back.
            foreach (var path in deletions.Where(path => !written.Contains(path) && File.Exists(path)).Distinct())
            {
                var backup = path + BackupSuffix;
                MoveFile(path, backup, overwrite: true);
                backups.Add(backup);
                undo.Push(() => MoveFile(backup, path, overwrite: false));
            }
            foreach (var (temporary, path) in staged)
            {
                if (File.Exists(path))
                {
                    var backup = path + BackupSuffix;
                    ReplaceFile(temporary, path, backup);
                    backups.Add(backup);
                    undo.Push(() => MoveFile(backup, path, overwrite: true));
                }
                else
                {
                    MoveFile(temporary, path, overwrite: false);
                    undo.Push(() => DeleteFile(path));
                }
            }
        }
        catch
        {
            while (undo.Count > 0)
            {
                Try(undo.Pop());
            }
            Discard(staged.Select(file => file.Temporary));
            throw;
        }

        // The batch has applied; a backup that cannot be removed is only a stray file, which no read lists.
        Discard(backups);
    }

    private void Discard(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            Try(() => DeleteFile(path));
        }
    }

    private static void Try(Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            EngineHost.Log.Exception(exception);
        }
    }
}
