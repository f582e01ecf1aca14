namespace Norvane.Scripts.Utilities;

/// <summary>Small arrays by exact length, handed out again in the reverse order of their rents.</summary>
/// <remarks>
/// A return does not store the array: it steps the length's cursor back, so arrays of one length must come back in
/// the reverse order they were rented for the slot to hold the array just returned.
/// </remarks>
public sealed class CappedArrayPool<T>
{
    /// <summary>Slots each length starts with.</summary>
    public const int InitialBucketSize = 4;

    /// <summary>A shared pool for lengths up to 8.</summary>
    public static readonly CappedArrayPool<T> Shared8Limit = new(8);

    private readonly T[]?[][] buckets;
    private readonly object syncRoot = new();
    private readonly int[] tails;

    /// <summary>Makes a pool for the lengths 1 to <paramref name="maxLength"/>.</summary>
    public CappedArrayPool(int maxLength)
    {
        buckets = new T[]?[maxLength][];
        for (var i = 0; i < maxLength; i++)
        {
            buckets[i] = new T[]?[InitialBucketSize];
        }
        tails = new int[maxLength];
    }

    /// <summary>An array of exactly that length: the empty array for 0 or less, an untracked new one above the maximum.</summary>
    public T[] Rent(int length)
    {
        if (length <= 0)
        {
            return Array.Empty<T>();
        }
        if (length > buckets.Length)
        {
            return new T[length];
        }
        lock (syncRoot)
        {
            var i = length - 1;
            var tail = tails[i];
            ref var bucket = ref buckets[i];
            if (tail == bucket.Length)
            {
                Array.Resize(ref bucket, bucket.Length * 2);
            }
            var array = bucket[tail] ??= new T[length];
            tails[i] = tail + 1;
            return array;
        }
    }

    /// <summary>Clears the array and gives its slot back; arrays of no tracked length are ignored.</summary>
    public void Return(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var length = array.Length;
        if (length == 0 || length > buckets.Length)
        {
            return;
        }
        lock (syncRoot)
        {
            Array.Clear(array);
            if (tails[length - 1] > 0)
            {
                tails[length - 1]--;
            }
        }
    }
}
