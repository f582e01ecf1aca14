using System.Diagnostics;
using System.Globalization;
using Norvane.Engine;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.Settings;

/// <summary>One save rotated into the quick or the auto saves: planned against the table on the frame thread, its screenshot encoded and its files written on a worker, the outcome applied on the frame thread.</summary>
/// <remarks>
/// The new archive takes its index and those from there on move up by one; one moved past the last index is deleted.
/// Every archive from the last place down to the new one's is written again: the older ones under the names of their
/// first save, their files holding the new index.
/// </remarks>
internal sealed class ArchiveRotation
{
    private readonly ArchiveStore store;
    private readonly PlayerArchive archive;
    private readonly ArchiveScreenshot? picture;
    private readonly ArchiveType type;
    private readonly int count;
    private readonly int toastId;
    private readonly TaskCompletionSource<bool> done = new();
    private readonly TaskCompletionSource written = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<Exception> strays = new();
    private List<PlayerArchive> rotated = [];
    private IReadOnlyList<(PlayerArchive Archive, ArchiveStore.ArchiveSave Save)> saves = [];
    private readonly List<string> deletions = [];
    private Exception? failure;
    private bool cancelled;
    private long planned;
    private TimeSpan handedOver;
    private TimeSpan encoding;
    private TimeSpan serialising;
    private int bytes;
    private DataFolderFiles.CommitTimes files;

    /// <summary>A rotation of the archive, whose screenshot is encoded from the picture when one is given.</summary>
    public ArchiveRotation(ArchiveStore store, PlayerArchive archive, ArchiveScreenshot? picture, ArchiveType type, int count, int toastId)
    {
        this.store = store;
        this.archive = archive;
        this.picture = picture;
        this.type = type;
        this.count = count;
        this.toastId = toastId;
    }

    /// <summary>Ends once the outcome is applied: true when the files are in place and the table shows the new archive.</summary>
    public Task<bool> Done => done.Task;

    /// <summary>Plans the files against the table as it is now; false, with the outcome applied, when nothing is to be written.</summary>
    /// <remarks>On the frame thread, when the rotation's turn comes.</remarks>
    public bool Plan(CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            cancelled = true;
            Apply(tell: false);
            return false;
        }
        try
        {
            PlanFiles();
            planned = Stopwatch.GetTimestamp();
            return true;
        }
        catch (Exception exception)
        {
            failure = exception;
            Apply(tell: true);
            return false;
        }
    }

    /// <summary>Encodes the screenshot and writes the planned files as one batch; never throws, the outcome is kept for <see cref="Apply"/>.</summary>
    /// <remarks>On a worker. Cancelled before the batch starts, nothing is written; once it starts, it ends whole or not at all.</remarks>
    public void Write(CancellationToken token)
    {
        DataFolderFiles.CommitResult? batch = null;
        var start = Stopwatch.GetTimestamp();
        handedOver = Stopwatch.GetElapsedTime(planned, start);
        try
        {
            if (picture is not null)
            {
                saves[^1].Save.Written.Screenshot = picture.ToBase64();
            }
            encoding = Stopwatch.GetElapsedTime(start);
            var contents = new List<(string Path, byte[] Bytes)>(saves.Count);
            foreach (var (_, save) in saves)
            {
                contents.Add((save.Path, ArchiveStore.Serialize(save.Written)));
                bytes += contents[^1].Bytes.Length;
            }
            serialising = Stopwatch.GetElapsedTime(start) - encoding;
            token.ThrowIfCancellationRequested();
            batch = store.Files.Commit(contents, deletions, strays);
            files = batch.Times;
        }
        catch (OperationCanceledException)
        {
            cancelled = true;
        }
        catch (Exception exception)
        {
            failure = exception;
        }
        finally
        {
            written.SetResult();
            // Freeing the replaced files' space follows the outcome rather than holding it up.
            batch?.Dispose();
        }
    }

    /// <summary>Blocks until <see cref="Write"/> has ended.</summary>
    public void WaitUntilWritten() => written.Task.Wait();

    /// <summary>Applies the outcome: the table and the archives take the rotation and the toast shows, or the failure is logged and told.</summary>
    /// <param name="tell">Whether the player is told, by the toast or the failure's notice: not while the store goes away with its views.</param>
    /// <remarks>On the frame thread. A failed or cancelled rotation leaves the table and the archives as they were.</remarks>
    public void Apply(bool tell)
    {
        DataFolderFiles.Log(strays);
        if (cancelled)
        {
            done.TrySetResult(false);
            return;
        }
        if (failure is not null)
        {
            EngineHost.Log.Exception(failure);
            if (tell)
            {
                store.Notices.WriteFailed(settingsFile: false);
            }
            done.TrySetResult(false);
            return;
        }
        ArchiveStore.TakeStamps(saves);
        if (picture is not null)
        {
            archive.Screenshot = saves[^1].Save.Written.Screenshot;
        }
        var table = store.PlayerArchives;
        table.Replace(type, rotated.Concat(table[type].Where(store.IsNewer)).ToList());
        EngineHost.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"{type} save written on a worker: handed over {handedOver.TotalMilliseconds:F1} ms after its plan, the picture encoded {encoding.TotalMilliseconds:F1} ms, {saves.Count} files serialised {serialising.TotalMilliseconds:F1} ms ({bytes / 1024} KB), then on disk {files.OnDisk.TotalMilliseconds:F1} ms, the first in place {files.FirstInPlace.TotalMilliseconds:F1} ms, all {files.InPlace.TotalMilliseconds:F1} ms, the folder flushed {files.Done.TotalMilliseconds:F1} ms; applied {Stopwatch.GetElapsedTime(planned).TotalMilliseconds:F1} ms after its plan"));
        if (tell)
        {
            store.ShowToast(toastId);
        }
        done.TrySetResult(true);
    }

    // Archives of a newer version take no part: they keep their file, index and place in the table.
    private void PlanFiles()
    {
        rotated = store.PlayerArchives[type].Where(old => !store.IsNewer(old)).OrderBy(old => old.Index).ToList();
        var indices = rotated.Select(old => old.Index).ToList();
        var start = Math.Clamp(archive.Index, 0, rotated.Count);
        for (var position = rotated.Count - 1; position >= start; position--)
        {
            if (++indices[position] <= count - 1)
            {
                continue;
            }
            if (DataFolderFiles.IsBareName(rotated[position].ArchiveName))
            {
                deletions.Add(PathSettings.ArchivePath + rotated[position].ArchiveName);
            }
            rotated.RemoveAt(position);
            indices.RemoveAt(position);
        }
        rotated.Insert(start, archive);
        indices.Insert(start, archive.Index);
        saves = store.StageIndices(rotated, indices, start, stampedAt: start, deletions);
    }
}
