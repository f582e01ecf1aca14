/*
 * Turns the JSON array of a curve field into an AnimationCurve while a story asset is
 * deserialised; ContentJson adds the converter to the options it builds. Keys are read in order,
 * one malformed key fails the whole curve, and writing is refused.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Norvane.Engine.Tweening;

namespace BrisalNovel.Content;

/// <summary>Reads a curve of a story asset as its keys, <c>[[time, value], [time, value, inTangent, outTangent], ...]</c>.</summary>
internal sealed class AnimationCurveConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Parsing the value as a document consumes it to its end, where the serializer expects a
        // converter to leave the reader.
        using var document = JsonDocument.ParseValue(ref reader);
        var value = document.RootElement;
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("a curve is a list of keys, [[time, value], ...] or [time, value, in, out]");
        }
        var keys = new List<Keyframe>();
        foreach (var key in value.EnumerateArray())
        {
            var numbers = new List<float>();
            if (key.ValueKind == JsonValueKind.Array)
            {
                foreach (var number in key.EnumerateArray())
                {
                    if (!number.TryGetSingle(out var n))
                    {
                        break;
                    }
                    numbers.Add(n);
                }
            }
            // A loop cut short leaves fewer numbers than the key has entries, so the counts
            // differ. [0, 1] and [0, 1, 0, 2] pass; [0, 1, 0] has three numbers and is refused.
            if (key.ValueKind != JsonValueKind.Array || numbers.Count != key.GetArrayLength() || numbers.Count is not (2 or 4))
            {
                throw new JsonException("a curve's key is [time, value] or [time, value, in, out]");
            }
            keys.Add(numbers.Count == 2 ? new Keyframe(numbers[0], numbers[1]) : new Keyframe(numbers[0], numbers[1], numbers[2], numbers[3]));
        }
        // An empty array passes and gives a curve without keys.
        return new AnimationCurve(keys.ToArray());
    }

    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Story assets are authored, not written by the game.");
}
