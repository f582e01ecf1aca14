using System.Collections;
using System.Text.Json.Serialization;

namespace Norvane.Scripts.Utilities;

/// <summary>The common base of every keyed table, so that code and tools can recognise one by a single type.</summary>
public class SerializableDictionary;

/// <summary>A keyed table stored as its ordered list of pairs, with a key index built on first keyed use.</summary>
/// <remarks>
/// The list is the only stored state and sets the order of enumeration, keys, values and copies; the index is
/// rebuilt lazily after every load. A stored list may repeat a key: keyed operations then see its last position.
/// </remarks>
[Serializable]
[JsonConverter(typeof(SerializableDictionaryJsonConverter))]
public sealed class SerializableDictionary<TKey, TValue> : SerializableDictionary, IDictionary<TKey, TValue>, IJsonOnSerializing, IJsonOnDeserialized
    where TKey : notnull
{
    private readonly List<SerializableKeyValuePair> list;

    [NonSerialized]
    private Lazy<Dictionary<TKey, uint>> keyPositions;

    public SerializableDictionary()
    {
        list = new List<SerializableKeyValuePair>();
        keyPositions = new Lazy<Dictionary<TKey, uint>>(MakeKeyPositions, LazyThreadSafetyMode.None);
    }

    /// <summary>A table holding the source's pairs in the source's enumeration order.</summary>
    public SerializableDictionary(IDictionary<TKey, TValue> dictionary) : this()
    {
        if (dictionary is null)
        {
            throw new ArgumentException("The passed dictionary is null.");
        }
        foreach (var pair in dictionary)
        {
            Add(pair.Key, pair.Value);
        }
    }

    public TValue this[TKey key]
    {
        get => list[(int)KeyPositions[key]].Value;
        set
        {
            if (KeyPositions.TryGetValue(key, out var position))
            {
                list[(int)position] = list[(int)position].SetValue(value);
            }
            else
            {
                KeyPositions[key] = (uint)list.Count;
                list.Add(new SerializableKeyValuePair(key, value));
            }
        }
    }

    /// <summary>A snapshot of the keys in stored order.</summary>
    public ICollection<TKey> Keys
    {
        get
        {
            var keys = new TKey[list.Count];
            for (var i = 0; i < keys.Length; i++)
            {
                keys[i] = list[i].Key;
            }
            return keys;
        }
    }

    /// <summary>A snapshot of the values in stored order.</summary>
    public ICollection<TValue> Values
    {
        get
        {
            var values = new TValue[list.Count];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = list[i].Value;
            }
            return values;
        }
    }

    /// <summary>The number of stored pairs, a repeated key counted each time.</summary>
    public int Count => list.Count;

    public bool IsReadOnly => false;

    private Dictionary<TKey, uint> KeyPositions => keyPositions.Value;

    public bool ContainsKey(TKey key) => KeyPositions.ContainsKey(key);

    public void Add(TKey key, TValue value)
    {
        if (KeyPositions.ContainsKey(key))
        {
            throw new ArgumentException("An element with the same key already exists in the dictionary.");
        }
        KeyPositions[key] = (uint)list.Count;
        list.Add(new SerializableKeyValuePair(key, value));
    }

    public bool Remove(TKey key)
    {
        if (!KeyPositions.Remove(key, out var removed))
        {
            return false;
        }
        var position = (int)removed;
        list.RemoveAt(position);
        for (var q = position; q < list.Count; q++)
        {
            KeyPositions[list[q].Key] = (uint)q;
        }
        return true;
    }

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (KeyPositions.TryGetValue(key, out var position))
        {
            value = list[(int)position].Value;
            return true;
        }
        value = default!;
        return false;
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public void Clear()
    {
        list.Clear();
        KeyPositions.Clear();
    }

    /// <summary>Whether the pair's key is present; the value is not compared.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) => ContainsKey(item.Key);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length - arrayIndex < list.Count)
        {
            throw new ArgumentException("The array has too little room after the index for every pair.", nameof(arrayIndex));
        }
        for (var i = 0; i < list.Count; i++)
        {
            var pair = list[i];
            array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(pair.Key, pair.Value);
        }
    }

    /// <summary>Removes the pair's key; the value is not compared.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Remove(item.Key);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
    {
        foreach (var pair in list)
        {
            yield return new KeyValuePair<TKey, TValue>(pair.Key, pair.Value);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Nothing to do: the pair list already is the stored form.</summary>
    /// <remarks>Runs just before the table is written.</remarks>
    public void OnSerializing()
    {
    }

    /// <summary>Drops the index so that the next keyed operation indexes the list just loaded.</summary>
    /// <remarks>Runs just after the serialiser has filled the pair list.</remarks>
    public void OnDeserialized() =>
        keyPositions = new Lazy<Dictionary<TKey, uint>>(MakeKeyPositions, LazyThreadSafetyMode.None);

    /// <summary>The stored pairs, for the serialiser.</summary>
    internal IReadOnlyList<SerializableKeyValuePair> StoredPairs => list;

    /// <summary>Replaces the stored pairs as the serialiser does, then re-arms the index.</summary>
    internal void Load(IEnumerable<SerializableKeyValuePair> pairs)
    {
        list.Clear();
        list.AddRange(pairs);
        OnDeserialized();
    }

    // Assignment, not insertion: a repeated key ends at its last position.
    private Dictionary<TKey, uint> MakeKeyPositions()
    {
        var positions = new Dictionary<TKey, uint>(list.Count);
        for (var p = 0; p < list.Count; p++)
        {
            positions[list[p].Key] = (uint)p;
        }
        return positions;
    }

    /// <summary>One stored pair.</summary>
    /// <remarks>
    /// A class, so that the serializer's and the list's code for the pairs is the precompiled code shared by reference
    /// types; as a struct each table's pair type had its own, left to the JIT at start-up.
    /// </remarks>
    [Serializable]
    public sealed class SerializableKeyValuePair
    {
        [JsonInclude]
        public TKey Key = default!;

        [JsonInclude]
        public TValue Value = default!;

        public SerializableKeyValuePair()
        {
        }

        public SerializableKeyValuePair(TKey key, TValue value)
        {
            Key = key;
            Value = value;
        }

        /// <summary>Sets the value and returns the pair, to put back in the list under the same key.</summary>
        public SerializableKeyValuePair SetValue(TValue value)
        {
            Value = value;
            return this;
        }
    }
}
