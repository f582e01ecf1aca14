using System.Text.Json;
using System.Text.Json.Serialization;

namespace Norvane.Engine.Assets;

/// <summary>Reads and writes every enumeration by name, as <see cref="EnumNameConverter{TEnum}"/> does one.</summary>
public sealed class EnumNameConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(EnumNameConverter<>).MakeGenericType(typeToConvert))!;
}

/// <summary>
/// An enumeration by name: a defined value as its name, a combination of flags as their names joined by ", ", any other
/// value as its number. Reads names in any case, combinations, and numbers, as JSON numbers or as text.
/// </summary>
/// <remarks>
/// Writes what the serializer's own string-enum converter writes, in fewer generic methods a type and without its
/// regular-expression check of numeric text, whose library would be loaded for that alone.
/// </remarks>
public sealed class EnumNameConverter<TEnum> : JsonConverter<TEnum> where TEnum : struct, Enum
{
    private static readonly TypeCode underlying = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(TEnum)));

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.String => Parse(reader.GetString()!),
            JsonTokenType.Number => FromNumber(ref reader),
            _ => throw new JsonException($"Expected a name or number of {typeof(TEnum).Name}, found {reader.TokenType}."),
        };

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        var text = value.ToString();
        if (IsNumber(text))
        {
            writer.WriteRawValue(text, skipInputValidation: true);
        }
        else
        {
            writer.WriteStringValue(text);
        }
    }

    public override TEnum ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Parse(reader.GetString()!);

    public override void WriteAsPropertyName(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value.ToString());

    private static TEnum Parse(string text) =>
        Enum.TryParse<TEnum>(text, ignoreCase: true, out var value)
            ? value
            : throw new JsonException($"\"{text}\" is not a value of {typeof(TEnum).Name}.");

    // What is not a name or a list of names is a number (ToString gives an undefined value as its digits).
    private static bool IsNumber(string text) => text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-');

    private static TEnum FromNumber(ref Utf8JsonReader reader)
    {
        object? number = underlying switch
        {
            TypeCode.SByte when reader.TryGetSByte(out var v) => v,
            TypeCode.Byte when reader.TryGetByte(out var v) => v,
            TypeCode.Int16 when reader.TryGetInt16(out var v) => v,
            TypeCode.UInt16 when reader.TryGetUInt16(out var v) => v,
            TypeCode.Int32 when reader.TryGetInt32(out var v) => v,
            TypeCode.UInt32 when reader.TryGetUInt32(out var v) => v,
            TypeCode.Int64 when reader.TryGetInt64(out var v) => v,
            TypeCode.UInt64 when reader.TryGetUInt64(out var v) => v,
            _ => null,
        };
        return number is null
            ? throw new JsonException($"The number is not in the range of {typeof(TEnum).Name}.")
            : (TEnum)Enum.ToObject(typeof(TEnum), number);
    }
}
