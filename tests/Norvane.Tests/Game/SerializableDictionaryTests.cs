/*
 * Tests an ordered list of pairs with a key index over it, mostly by changing the table and then
 * reading it both ways: by key, and by walking the stored order. Table fills it through Add, which
 * refuses a present key. Loaded fills it from JSON, which can bring in repeated or null keys that
 * only show their effect at the first keyed operation.
 */
using System.Text.Json;
using Norvane.Scripts.Utilities;

namespace Norvane.Tests.Game;

/// <summary>The ordered keyed table: stored order, its lazy index, repeated keys in a loaded list, and its stored form.</summary>
public sealed class SerializableDictionaryTests
{
    private static SerializableDictionary<int, string> Table(params (int Key, string Value)[] pairs)
    {
        var table = new SerializableDictionary<int, string>();
        foreach (var (key, value) in pairs)
        {
            table.Add(key, value);
        }
        return table;
    }

    private static SerializableDictionary<int, string> Loaded(string json) =>
        JsonSerializer.Deserialize<SerializableDictionary<int, string>>(json)!;

    [Fact]
    public void AnEmptyTableHasNothing()
    {
        var table = new SerializableDictionary<int, string>();

        Assert.Empty(table);
        Assert.Empty(table.Keys);
        Assert.Empty(table.Values);
        Assert.False(table.TryGetValue(1, out var value));
        Assert.Null(value);
        Assert.False(table.Remove(1));
        Assert.Throws<KeyNotFoundException>(() => table[1]);
        Assert.False(table.IsReadOnly);
    }

    [Fact]
    public void PairsKeepInsertionOrderAndRemovalReindexesTheTail()
    {
        var table = Table((5, "five"), (1, "one"), (3, "three"));
        Assert.Equal(new[] { 5, 1, 3 }, table.Keys);

        // Removing key 1 moves key 3 from position 2 to position 1. The read and the write through
        // key 3 below would hit the wrong place if the index were not adjusted.
        Assert.True(table.Remove(1));

        Assert.Equal(new[] { 5, 3 }, table.Select(pair => pair.Key));
        Assert.Equal("three", table[3]);
        table[3] = "THREE";
        Assert.Equal(new[] { "five", "THREE" }, table.Values);
        Assert.False(table.ContainsKey(1));
    }

    [Fact]
    public void WritingAKeyReplacesInPlaceOrAppends()
    {
        var table = Table((5, "five"), (1, "one"));

        // Key 5 is present, so its value changes at position 0; key 9 is new and goes to the end.
        table[5] = "FIVE";
        table[9] = "nine";

        Assert.Equal(new[] { new KeyValuePair<int, string>(5, "FIVE"), new(1, "one"), new(9, "nine") }, table);
    }

    [Fact]
    public void AddingAPresentKeyFailsAndKeepsTheOldValue()
    {
        var table = Table((1, "one"));

        var error = Assert.Throws<ArgumentException>(() => table.Add(1, "uno"));
        // The pair overload of Add follows the same rule as the two-argument one.
        Assert.Throws<ArgumentException>(() => table.Add(new KeyValuePair<int, string>(1, "uno")));

        Assert.Equal("An element with the same key already exists in the dictionary.", error.Message);
        Assert.Equal("one", table[1]);
        Assert.Single(table);
    }

    [Fact]
    public void PairOperationsCompareTheKeyOnly()
    {
        var table = Table((1, "one"), (2, "two"));
        // The value differs from the stored "one", yet both Contains and Remove accept the pair
        // because the key matches.
        var other = new KeyValuePair<int, string>(1, "not one");

        // Called directly: the table's own Contains, not a search by pair equality.
        var contains = table.Contains(other);
        Assert.True(contains);
        Assert.True(table.Remove(other));
        Assert.Equal(new[] { 2 }, table.Keys);
    }

    [Fact]
    public void ALoadedListWithARepeatedKeyAnswersByItsLastPosition()
    {
        // Loading keeps all three pairs, and key 1 answers from position 2, the later of its two
        // places.
        var table = Loaded("""[{"Key": 1, "Value": "a"}, {"Key": 2, "Value": "b"}, {"Key": 1, "Value": "c"}]""");

        Assert.Equal(3, table.Count);
        Assert.Equal(new[] { "a", "b", "c" }, table.Values);
        Assert.Equal("c", table[1]);
        Assert.True(table.TryGetValue(1, out var value));
        Assert.Equal("c", value);
        Assert.Throws<ArgumentException>(() => table.Add(1, "d"));

        // Only position 2 changes; the earlier pair with key 1 keeps "a".
        table[1] = "C";
        Assert.Equal(new[] { "a", "b", "C" }, table.Values);

        // Removal takes out position 2 and forgets the key, though the pair (1, "a") is still in
        // the list. Key 1 then counts as absent, which is why the Add below succeeds and appends.
        Assert.True(table.Remove(1));
        Assert.False(table.ContainsKey(1));
        Assert.Equal(new[] { (1, "a"), (2, "b") }, table.Select(pair => (pair.Key, pair.Value)));

        table.Add(1, "e");
        Assert.Equal(new[] { 1, 2, 1 }, table.Keys);
        Assert.Equal("e", table[1]);
    }

    [Fact]
    public void KeysAndValuesAreSnapshotsButEnumerationSeesChanges()
    {
        var table = Table((1, "one"));
        var keys = table.Keys;
        var values = table.Values;

        table.Add(2, "two");

        Assert.Equal(new[] { 1 }, keys);
        Assert.Equal(new[] { "one" }, values);
        using var walk = table.GetEnumerator();
        Assert.True(walk.MoveNext());
        // Keys and Values were copied when they were read, but the enumerator walks the live list,
        // so a pair added during the walk makes its next step throw.
        table[3] = "three";
        Assert.Throws<InvalidOperationException>(() => walk.MoveNext());
    }

    [Fact]
    public void LoadingANewListIntoAUsedTableDropsTheOldIndex()
    {
        var table = Table((1, "one"), (2, "two"));
        // This read makes the table build its index over the old list, so the checks after Load
        // would catch a stale one.
        Assert.Equal("two", table[2]);

        table.Load(new[]
        {
            new SerializableDictionary<int, string>.SerializableKeyValuePair(2, "deux"),
            new SerializableDictionary<int, string>.SerializableKeyValuePair(7, "sept"),
        });

        Assert.False(table.ContainsKey(1));
        Assert.Equal("deux", table[2]);
        Assert.Equal("sept", table[7]);
        // Key 7 moves from position 1 to 0, which checks that the new index is also kept up to
        // date by a removal.
        Assert.True(table.Remove(2));
        Assert.Equal("sept", table[7]);
    }

    [Fact]
    public void CopyToNeedsRoomForEveryPairFromTheStart()
    {
        var table = Table((5, "five"), (1, "one"), (3, "three"));
        var array = new KeyValuePair<int, string>[5];

        // Three pairs from index 2 fill slots 2 to 4 of five. Starting at 3 would need six slots
        // and is refused before a pair is written.
        table.CopyTo(array, 2);
        Assert.Equal(new[] { 0, 0, 5, 1, 3 }, array.Select(pair => pair.Key));

        var unwritten = new KeyValuePair<int, string>[5];
        Assert.Equal("arrayIndex", Assert.Throws<ArgumentException>(() => table.CopyTo(unwritten, 3)).ParamName);
        // A start of -1 fails with a different exception, at the array access, and again nothing
        // is written.
        Assert.Throws<IndexOutOfRangeException>(() => table.CopyTo(unwritten, -1));
        Assert.All(unwritten, pair => Assert.Null(pair.Value));

        // With no pairs to copy there is no array access, so even a start of -1 passes.
        new SerializableDictionary<int, string>().CopyTo(unwritten, -1);
    }

    [Fact]
    public void ClearEmptiesListAndIndex()
    {
        var table = Loaded("""[{"Key": 1, "Value": "a"}]""");

        table.Clear();

        Assert.Empty(table);
        Assert.False(table.ContainsKey(1));
        table.Add(1, "b");
        Assert.Equal("b", table[1]);
    }

    [Fact]
    public void TheCopyingConstructorTakesTheSourceInOrderAndRejectsNone()
    {
        // A SortedDictionary walks "a" before "b" whatever the order of the initializer, and the
        // copy follows that walk.
        var copy = new SerializableDictionary<string, int>(new SortedDictionary<string, int> { ["b"] = 2, ["a"] = 1 });

        Assert.Equal(new[] { "a", "b" }, copy.Keys);
        Assert.Equal(2, copy["b"]);
        // Assert.Throws wants the exact type, so a null source must give ArgumentException and not
        // its subclass ArgumentNullException.
        var error = Assert.Throws<ArgumentException>(() => new SerializableDictionary<string, int>(null!));
        Assert.Equal("The passed dictionary is null.", error.Message);
    }

    [Fact]
    public void TheStoredFormIsTheOrderedPairList()
    {
        var table = Table((5, "five"), (1, "one"));

        var json = JsonSerializer.Serialize(table);

        Assert.Equal("""[{"Key":5,"Value":"five"},{"Key":1,"Value":"one"}]""", json);
        // Both sides are compared pair by pair, so order counts in the round trip.
        Assert.Equal(table, Loaded(json));
    }

    [Fact]
    public void ALoadedNullKeyFailsOnTheFirstKeyedOperation()
    {
        // Reading the list does not touch the index, so the null key gets in. Building the index
        // then fails, even though the key asked for is "a".
        var table = JsonSerializer.Deserialize<SerializableDictionary<string, int>>("""[{"Key": null, "Value": 1}]""")!;

        Assert.Single(table);
        Assert.Throws<ArgumentNullException>(() => table.ContainsKey("a"));
    }

    /// <summary>
    /// Unlike a null key, a null entry is refused while the JSON is being read.
    /// </summary>
    [Fact]
    public void AStoredNullInPlaceOfAPairFailsTheRead() =>
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<SerializableDictionary<int, string>>("""[{"Key": 1, "Value": "one"}, null]"""));
}
