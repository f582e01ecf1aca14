using Norvane.Engine.Tasks;

namespace Norvane.Scripts.Settings;

/// <summary>The rotations in the order they were asked for, one at a time: each is planned on the frame thread when its turn comes, written on a worker, and its outcome applied on the frame thread before the next is planned.</summary>
/// <remarks>Frame thread only, but for the worker part of each rotation. One planned after another has been applied sees the table as that one left it, whether it was written or failed.</remarks>
internal sealed class ArchiveRotationQueue : IDisposable
{
    private readonly Queue<ArchiveRotation> waiting = new();
    private readonly CancellationTokenSource lifetime = new();
    private ArchiveRotation? current;

    /// <summary>Queues the rotation behind the others; it starts now when none is under way.</summary>
    /// <returns>Ends on the frame thread once its outcome has been applied: true when its files are in place.</returns>
    public Task<bool> Enqueue(ArchiveRotation rotation)
    {
        ArgumentNullException.ThrowIfNull(rotation);
        waiting.Enqueue(rotation);
        if (current is null)
        {
            StartNext();
        }
        return rotation.Done;
    }

    /// <summary>Blocks until every queued rotation has been written and applied: nothing asked for is lost when the game quits.</summary>
    public void WaitForAll()
    {
        while (current is { } rotation)
        {
            rotation.WaitUntilWritten();
            Finish(rotation);
        }
    }

    /// <summary>Drops the rotations that have not reached their files, and those asked for later, and waits for the one that has.</summary>
    /// <remarks>The token source stays undisposed: rotations asked for later still read its cancelled token.</remarks>
    public void Dispose()
    {
        lifetime.Cancel();
        WaitForAll();
    }

    private void StartNext()
    {
        var token = lifetime.Token;
        while (current is null && waiting.TryDequeue(out var next))
        {
            if (next.Plan(token))
            {
                current = next;
                Track(next, token).Forget();
            }
        }
    }

    private async Task Track(ArchiveRotation rotation, CancellationToken token)
    {
        await FrameTask.RunOffFrame(() => rotation.Write(token));
        Finish(rotation);
    }

    // Once per rotation: by the worker's return, or earlier by a wait for all, after which the return is stale.
    private void Finish(ArchiveRotation rotation)
    {
        if (current != rotation)
        {
            return;
        }
        current = null;
        rotation.Apply(tell: !lifetime.IsCancellationRequested);
        StartNext();
    }
}
