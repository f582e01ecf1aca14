using System.Collections;
using System.Runtime.CompilerServices;

namespace Norvane.Scripts.Module.Stage;

/// <summary>A list that grows and shrinks at its end only, kept in chunks of a fixed size rather than in one array.</summary>
/// <remarks>
/// What the story keeps for every step it passed (the backlog, what each rest left) grows by thousands in a deep
/// restore; in one array it would soon be a large object, whose allocation starts a full collection of the heap
/// in the middle of the restore. Chunks stay small, and growing copies nothing.
/// </remarks>
internal sealed class ChunkedList<T> : IReadOnlyList<T>
{
    private const int ChunkSize = 1024;

    private readonly List<T[]> chunks = new();

    public int Count { get; private set; }

    public T this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return chunks[index / ChunkSize][index % ChunkSize];
        }
    }

    public void Add(T item)
    {
        var chunk = Count / ChunkSize;
        if (chunk == chunks.Count)
        {
            chunks.Add(new T[ChunkSize]);
        }
        chunks[chunk][Count % ChunkSize] = item;
        Count++;
    }

    /// <summary>Drops the items from the given length on; a length at or past the end leaves the list as it is.</summary>
    public void Truncate(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length >= Count)
        {
            return;
        }
        // What is dropped is let go, as a list does.
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            for (var i = length; i < Count; i++)
            {
                chunks[i / ChunkSize][i % ChunkSize] = default!;
            }
        }
        Count = length;
    }

    public void Clear()
    {
        chunks.Clear();
        Count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
