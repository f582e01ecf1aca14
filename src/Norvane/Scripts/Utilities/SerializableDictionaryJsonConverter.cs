/*
 * Turns a keyed table into JSON and back through its pair list, so order and repeated keys survive
 * a round trip. The factory closes the nested converter over the table's key and value types, and
 * that converter leaves each pair to the serialiser.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Norvane.Scripts.Utilities;

/// <summary>Reads and writes a keyed table as its stored form: a JSON array of {"Key", "Value"} objects in order.</summary>
public sealed class SerializableDictionaryJsonConverter : JsonConverterFactory
{
    /// <summary>
    /// Matches only the closed generic table; the non-generic base class is refused.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(PairListConverter<,>).MakeGenericType(typeToConvert.GetGenericArguments()))!;

    private sealed class PairListConverter<TKey, TValue> : JsonConverter<SerializableDictionary<TKey, TValue>>
        where TKey : notnull
    {
        public override SerializableDictionary<TKey, TValue>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var pairs = JsonSerializer.Deserialize<List<SerializableDictionary<TKey, TValue>.SerializableKeyValuePair>>(ref reader, options);
            // The key index is built lazily, so a null pair let through here would fail only at
            // the first keyed use, far from the load.
            if (pairs is not null && pairs.Contains(null!))
            {
                throw new JsonException("A stored pair of a keyed table is null.");
            }
            var table = new SerializableDictionary<TKey, TValue>();
            // Load skips Add's duplicate check: keys A, B, A give a Count of 3, with A found at
            // position 2.
            table.Load(pairs ?? []);
            return table;
        }

        public override void Write(Utf8JsonWriter writer, SerializableDictionary<TKey, TValue> value, JsonSerializerOptions options)
        {
            value.OnSerializing();
            JsonSerializer.Serialize(writer, value.StoredPairs, options);
        }
    }
}
