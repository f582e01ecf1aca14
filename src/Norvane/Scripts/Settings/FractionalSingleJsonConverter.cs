/*
 * Formats each float itself and writes it raw to control the fraction part; reading takes whole
 * numbers as well.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Norvane.Scripts.Settings;

/// <summary>Writes a single-precision number with a fraction part even when whole (2.0, not 2), as the settings file keeps them.</summary>
internal sealed class FractionalSingleJsonConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A quoted number fails too; the settings reader catches this and defaults that member
        // alone.
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException($"Expected a number, found {reader.TokenType}.");
        }
        return reader.GetSingle();
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        // Needed because the raw write below would let NaN or Infinity through unchecked.
        if (!float.IsFinite(value))
        {
            throw new JsonException($"{value} cannot be written as a JSON number.");
        }
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        // 2 becomes 2.0; 0.5 stays, as does 1E+10, which the suffix would make invalid JSON.
        if (text.AsSpan().IndexOfAny('.', 'E') < 0)
        {
            text += ".0";
        }
        writer.WriteRawValue(text, skipInputValidation: true);
    }
}
