using System.Diagnostics.CodeAnalysis;

namespace Norvane.Scripts.Utilities;

/// <summary>The size limit and the size registry shared by every <see cref="LinkedPool{T}"/>.</summary>
public static class LinkedPool
{
    /// <summary>The process environment variable that sets <see cref="MaxPoolSize"/> at start-up.</summary>
    public const string MaxPoolSizeVariable = "NORVANE_FRAMETASK_MAX_POOL_SIZE";

    private static readonly Dictionary<Type, Func<int>> sizes = new();
    private static int maxPoolSize = ReadMaxPoolSize();

    /// <summary>The most items any linked pool keeps.</summary>
    public static int MaxPoolSize => Volatile.Read(ref maxPoolSize);

    /// <summary>Replaces the limit for every linked pool; items already pooled stay.</summary>
    public static void SetMaxPoolSize(int limit) => Volatile.Write(ref maxPoolSize, limit);

    /// <summary>Registers how to count the items pooled for a type, replacing an earlier getter.</summary>
    public static void RegisterSizeGetter(Type type, Func<int> getSize)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(getSize);
        lock (sizes)
        {
            sizes[type] = getSize;
        }
    }

    /// <summary>Each registered type with its current count, read as the sequence is walked.</summary>
    /// <remarks>The registry stays locked from the first item until the walk ends or the enumerator is disposed.</remarks>
    public static IEnumerable<(Type Type, int Size)> GetCacheSizeInfo()
    {
        var taken = false;
        try
        {
            Monitor.Enter(sizes, ref taken);
            foreach (var (type, getSize) in sizes)
            {
                yield return (type, getSize());
            }
        }
        finally
        {
            if (taken)
            {
                Monitor.Exit(sizes);
            }
        }
    }

    /// <summary>The limit an environment value gives: an integer as it is, anything else no practical limit.</summary>
    internal static int ParseMaxPoolSize(string? value) => int.TryParse(value, out var limit) ? limit : int.MaxValue;

    private static int ReadMaxPoolSize()
    {
        try
        {
            return ParseMaxPoolSize(Environment.GetEnvironmentVariable(MaxPoolSizeVariable));
        }
        catch (Exception)
        {
            // A process not allowed to read its environment simply gets no limit.
            return int.MaxValue;
        }
    }
}

/// <summary>A pool that links its items through themselves; a pop or push that meets another one in progress fails at once instead of waiting.</summary>
/// <remarks>A value type: keep it in a field and call it there, never on a copy.</remarks>
public struct LinkedPool<T>
    where T : class, ILinkedPoolNode<T>
{
    private int gate;
    private int size;
    private T? root;

    /// <summary>The number of pooled items.</summary>
    public readonly int Size => size;

    /// <summary>Takes the last pushed item; false when the pool is empty or busy.</summary>
    public bool TryPop([NotNullWhen(true)] out T? result)
    {
        if (Interlocked.CompareExchange(ref gate, 1, 0) == 0)
        {
            var item = root;
            if (item is not null)
            {
                ref var next = ref item.NextNode;
                root = next;
                next = null;
                size--;
                result = item;
                Volatile.Write(ref gate, 0);
                return true;
            }
            Volatile.Write(ref gate, 0);
        }
        result = null;
        return false;
    }

    /// <summary>Keeps the item; false, without keeping it, when the pool is full or busy.</summary>
    public bool TryPush(T item)
    {
        if (Interlocked.CompareExchange(ref gate, 1, 0) != 0)
        {
            return false;
        }
        if (size < LinkedPool.MaxPoolSize)
        {
            item.NextNode = root;
            root = item;
            size++;
            Volatile.Write(ref gate, 0);
            return true;
        }
        Volatile.Write(ref gate, 0);
        return false;
    }
}
