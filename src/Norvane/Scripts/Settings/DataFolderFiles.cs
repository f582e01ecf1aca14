using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Norvane.Engine;
using Norvane.Engine.Application;

namespace Norvane.Scripts.Settings;

/// <summary>The data folder's file operations, shared by the settings file and the archives: every write goes to a flushed temporary file in the same folder and is renamed into place.</summary>
/// <remarks>A crash at any point leaves either the old or the new file whole, at worst beside a ".tmp" that start-up removes. Tests hand in a subclass that fails an operation; a batch writes and deletes its files side by side, so a subclass is called from several threads at once.</remarks>
internal class DataFolderFiles
{
    /// <summary>The extension of every archive file.</summary>
    public const string Extension = ".archive";

    /// <summary>The suffix of a file being written, before it is renamed into place.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>The suffix under which an earlier version's batch kept an archive's previous content while it applied; start-up puts such a file back or removes it.</summary>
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
    /// Every file is written to a temporary one and flushed to disk, side by side. One that replaces no file is renamed
    /// into place as soon as it is on disk; the others follow once every file is, each renamed over the file it replaces
    /// (the rename replaces it at once, so a crash leaves the old or the new file whole); the deletions come last and one
    /// folder flush covers every rename. The bytes of the files replaced or deleted are kept to be put back on failure.
    /// A path that is also written is never deleted. Runs on any thread, one batch at a time: what could not be tidied
    /// up after a failure goes to the strays, for the caller to log on its own thread.
    /// </remarks>
    /// <returns>The batch's times; disposing it lets the system free what the replaced and deleted files held.</returns>
    public CommitResult Commit(IReadOnlyList<(string Path, byte[] Bytes)> writes, IEnumerable<string> deletions, ICollection<Exception> strays)
    {
        var start = Stopwatch.GetTimestamp();
        var written = writes.Select(write => write.Path).ToHashSet(StringComparer.Ordinal);
        var deleted = deletions.Where(path => !written.Contains(path) && File.Exists(path)).Distinct().ToList();
        var folders = writes.Select(write => FolderOf(write.Path)).Concat(deleted.Select(FolderOf)).ToHashSet(StringComparer.Ordinal);
        var earlier = new byte[]?[writes.Count];
        var placed = new bool[writes.Count];
        var kept = new List<(string Path, byte[] Bytes)>();
        var held = new FileStream?[writes.Count + deleted.Count];
        long firstPlaced = 0;
        TimeSpan onDisk = default, inPlace = default;
        try
        {
            // Each flush waits for the disk; made side by side, they are gathered into fewer journal commits.
            Parallel.For(0, writes.Count, at =>
            {
                var (path, bytes) = writes[at];
                earlier[at] = File.Exists(path) ? Hold(path, held, at) : null;
                WriteFile(path + TemporarySuffix, bytes);
                if (earlier[at] is null)
                {
                    MoveFile(path + TemporarySuffix, path, overwrite: false);
                    placed[at] = true;
                    Interlocked.CompareExchange(ref firstPlaced, Stopwatch.GetTimestamp(), 0);
                }
            });
            onDisk = Stopwatch.GetElapsedTime(start);
            for (var at = 0; at < writes.Count; at++)
            {
                if (!placed[at])
                {
                    MoveFile(writes[at].Path + TemporarySuffix, writes[at].Path, overwrite: true);
                    placed[at] = true;
                }
            }
            inPlace = Stopwatch.GetElapsedTime(start);
            for (var at = 0; at < deleted.Count; at++)
            {
                kept.Add((deleted[at], Hold(deleted[at], held, writes.Count + at)));
                DeleteFile(deleted[at]);
            }
        }
        catch (Exception failure)
        {
            new CommitResult(default, held).Dispose();
            PutBack(writes, earlier, placed, kept, strays);
            Flush(folders, strays);
            if (failure is AggregateException { InnerExceptions: [var first, ..] })
            {
                ExceptionDispatchInfo.Throw(first);
            }
            throw;
        }
        Flush(folders, strays);
        var firstInPlace = firstPlaced == 0 ? inPlace : Stopwatch.GetElapsedTime(start, firstPlaced);
        return new CommitResult(new CommitTimes(onDisk, firstInPlace, inPlace, Stopwatch.GetElapsedTime(start)), held);
    }

    /// <summary>Writes the failures left by a batch to the engine log; on the frame thread.</summary>
    public static void Log(IEnumerable<Exception> strays)
    {
        foreach (var stray in strays)
        {
            EngineHost.Log.Exception(stray);
        }
    }

    // The file's bytes, for a failure to put back. Outside Windows a file renamed over or deleted while open is freed
    // only once closed, so it stays open there: its space is freed when the batch is disposed, not inside the rename or
    // deletion, where it cost about as much again.
    private static byte[] Hold(string path, FileStream?[] held, int at)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            if (!OperatingSystem.IsWindows())
            {
                held[at] = stream;
                stream = null;
            }
            return bytes;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    // Undoes a batch cut short: new files go, replaced and deleted ones get their bytes back, temporary files go.
    private void PutBack(
        IReadOnlyList<(string Path, byte[] Bytes)> writes, byte[]?[] earlier, bool[] placed, List<(string Path, byte[] Bytes)> kept, ICollection<Exception> strays)
    {
        for (var at = 0; at < writes.Count; at++)
        {
            var path = writes[at].Path;
            if (!placed[at])
            {
                Try(() => DeleteFile(path + TemporarySuffix), strays);
            }
            else if (earlier[at] is { } bytes)
            {
                Try(() => Restore(path, bytes), strays);
            }
            else
            {
                Try(() => DeleteFile(path), strays);
            }
        }
        foreach (var (path, bytes) in kept)
        {
            Try(() => Restore(path, bytes), strays);
        }
    }

    private void Restore(string path, byte[] bytes)
    {
        WriteFile(path + TemporarySuffix, bytes);
        MoveFile(path + TemporarySuffix, path, overwrite: true);
    }

    private void Flush(IEnumerable<string> folders, ICollection<Exception> strays)
    {
        foreach (var folder in folders)
        {
            Try(() => FlushFolder(folder), strays);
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

    /// <summary>When a batch's files were all on disk, when the first of them was in place, when all were, and when the batch ended with the folder flushed; each from its start.</summary>
    public readonly record struct CommitTimes(TimeSpan OnDisk, TimeSpan FirstInPlace, TimeSpan InPlace, TimeSpan Done);

    /// <summary>A batch's times, holding the files it replaced or deleted open until it is disposed.</summary>
    /// <remarks>Disposing closes them side by side, so the system frees their space; a caller may do it once the batch's outcome is told.</remarks>
    public sealed class CommitResult(CommitTimes times, FileStream?[] held) : IDisposable
    {
        /// <summary>When the batch's steps were done.</summary>
        public CommitTimes Times => times;

        /// <inheritdoc/>
        public void Dispose() => Parallel.ForEach(held, stream => stream?.Dispose());
    }
}
