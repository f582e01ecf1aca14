using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Norvane.Engine;
using Norvane.Engine.Application;

namespace Norvane.Scripts.Settings;

/// <summary>The data folder's file operations, shared by the settings file and the archives: every write goes to a flushed temporary file in the same folder and is renamed into place.</summary>
/// <remarks>A crash at any point leaves either the old or the new file whole, at worst beside a ".tmp" or ".old" that start-up repairs. Tests hand in a subclass that fails an operation; a batch writes and deletes its files side by side, so a subclass is called from several threads at once.</remarks>
internal class DataFolderFiles
{
    /// <summary>The extension of every archive file.</summary>
    public const string Extension = ".archive";

    /// <summary>The suffix of a file being written, before it is renamed into place.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>The suffix of an archive's previous content while a batch applies.</summary>
    public const string BackupSuffix = ".old";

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

    /// <summary>Deletes a file; a missing one is no error.</summary>
    public virtual void DeleteFile(string path) => File.Delete(path);

    /// <summary>Flushes the folder's entries, so the renames made in it are on disk.</summary>
    public virtual void FlushFolder(string folder) => FolderFlush.Flush(folder);

    /// <summary>Replaces one file: the bytes are on disk before the current file is touched, which is then renamed to the given name (a backup, or a damaged file kept aside), or written over when none is given.</summary>
    /// <remarks>On failure the current file is put back where it can be and the error is thrown.</remarks>
    public void Replace(string path, byte[] bytes, string? keepCurrentAs)
    {
        var temporary = path + TemporarySuffix;
        var keptAside = false;
        var strays = new List<Exception>();
        try
        {
            WriteFile(temporary, bytes);
            if (keepCurrentAs is not null && File.Exists(path))
            {
                MoveFile(path, keepCurrentAs, overwrite: true);
                keptAside = true;
            }
            MoveFile(temporary, path, overwrite: true);
        }
        catch
        {
            if (keptAside)
            {
                Try(() => MoveFile(keepCurrentAs!, path, overwrite: false), strays);
            }
            Try(() => DeleteFile(temporary), strays);
            Log(strays);
            throw;
        }
        Try(() => FlushFolder(FolderOf(path)), strays);
        Log(strays);
    }

    /// <summary>Writes every file and then deletes the listed ones; on any failure the folder is put back as it was and the error is thrown.</summary>
    /// <remarks>
    /// A path that is also written is never deleted. Runs on any thread, one batch at a time: what could not be tidied
    /// up after (a backup left, a folder not flushed) goes to the strays, for the caller to log on its own thread.
    /// </remarks>
    public void Commit(IReadOnlyList<(string Path, byte[] Bytes)> writes, IEnumerable<string> deletions, ICollection<Exception> strays)
    {
        var staged = writes.Select(write => (Temporary: write.Path + TemporarySuffix, write.Path)).ToList();
        try
        {
            // Each flush waits for the disk; made side by side, they are gathered into fewer journal commits.
            Parallel.For(0, writes.Count, at => WriteFile(staged[at].Temporary, writes[at].Bytes));
        }
        catch (AggregateException failure)
        {
            Discard(staged.Select(file => file.Temporary), strays);
            ExceptionDispatchInfo.Throw(failure.InnerExceptions[0]);
        }

        var written = writes.Select(write => write.Path).ToHashSet(StringComparer.Ordinal);
        var undo = new Stack<Action>();
        var backups = new List<string>();
        var folders = writes.Select(write => FolderOf(write.Path)).ToHashSet(StringComparer.Ordinal);
        try
        {
            // Deleted and replaced files are first renamed aside, so that a later failure can bring them back.
            foreach (var path in deletions.Where(path => !written.Contains(path) && File.Exists(path)).Distinct())
            {
                folders.Add(FolderOf(path));
                backups.Add(MoveAside(path, undo));
            }
            foreach (var (temporary, path) in staged)
            {
                if (File.Exists(path))
                {
                    backups.Add(MoveAside(path, undo));
                }
                MoveFile(temporary, path, overwrite: false);
                undo.Push(() => DeleteFile(path));
            }
        }
        catch
        {
            while (undo.Count > 0)
            {
                Try(undo.Pop(), strays);
            }
            Discard(staged.Select(file => file.Temporary), strays);
            Flush(folders, strays);
            throw;
        }

        Flush(folders, strays);
        // The batch has applied; a backup that cannot be removed is only a stray file, which start-up removes.
        Discard(backups, strays);
    }

    /// <summary>Writes the failures left by a batch to the engine log; on the frame thread.</summary>
    public static void Log(IEnumerable<Exception> strays)
    {
        foreach (var stray in strays)
        {
            EngineHost.Log.Exception(stray);
        }
    }

    private string MoveAside(string path, Stack<Action> undo)
    {
        var backup = path + BackupSuffix;
        MoveFile(path, backup, overwrite: true);
        undo.Push(() => MoveFile(backup, path, overwrite: true));
        return backup;
    }

    private void Flush(IEnumerable<string> folders, ICollection<Exception> strays)
    {
        foreach (var folder in folders)
        {
            Try(() => FlushFolder(folder), strays);
        }
    }

    // Deletions wait for the disk as flushes do, so they too are made side by side.
    private void Discard(IEnumerable<string> paths, ICollection<Exception> strays)
    {
        var failures = new ConcurrentQueue<Exception>();
        Parallel.ForEach(paths, path =>
        {
            try
            {
                DeleteFile(path);
            }
            catch (Exception exception)
            {
                failures.Enqueue(exception);
            }
        });
        foreach (var failure in failures)
        {
            strays.Add(failure);
        }
    }

    private static string FolderOf(string path) => Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";

    private static void Try(Action action, ICollection<Exception> strays)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            strays.Add(exception);
        }
    }
}
