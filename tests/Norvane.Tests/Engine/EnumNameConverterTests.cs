/*
 * Compares the JSON that EnumNameConverter writes with that of JsonStringEnumConverter, and checks
 * what the former reads. The first test collects enum types by reflection and runs the generic
 * WritesAsTheSerializer on each, which writes a value both as a field and as a dictionary key and
 * reads them back. The two theories read single JSON values of PlayerSkipType: first names, lists
 * and numbers that give a value, then input that must throw.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Engine;

// The serializer's own string-enum converter wrote every file the game has stored: the names converter must write
// the same bytes and read back what it wrote, for every enumeration of the game.
public sealed class EnumNameConverterTests
{
    private static readonly JsonSerializerOptions byNames = Options(new EnumNameConverter());
    private static readonly JsonSerializerOptions bySerializer = Options(new JsonStringEnumConverter());

    [Fact]
    public void EveryEnumerationOfTheGameIsWrittenAsTheSerializerWroteItAndReadBack()
    {
        // An enum nested in an open generic type can't be given to MakeGenericMethod, so such
        // types are dropped.
        var enums = new[] { typeof(GameSettings).Assembly, typeof(JsonDataAssets).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsEnum && !t.ContainsGenericParameters)
            .ToList();
        // Guards against a scan that finds nothing, with which the loop below would pass without
        // one check.
        Assert.Contains(typeof(PlayerSkipType), enums);
        var check = typeof(EnumNameConverterTests).GetMethod(nameof(WritesAsTheSerializer), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var type in enums)
        {
            check.MakeGenericMethod(type).Invoke(null, null);
        }
    }

    [Theory]
    [InlineData("\"transitions\"", PlayerSkipType.Transitions)]
    [InlineData("\"AfterChoices,UnseenText\"", PlayerSkipType.UnseenText | PlayerSkipType.AfterChoices)]
    [InlineData("6", PlayerSkipType.AfterChoices | PlayerSkipType.Transitions)]
    [InlineData("\"2\"", PlayerSkipType.AfterChoices)]
    [InlineData("0", (PlayerSkipType)0)]
    public void NamesInAnyCaseListsAndNumbersAreRead(string json, PlayerSkipType expected) =>
        Assert.Equal(expected, JsonSerializer.Deserialize<PlayerSkipType>(json, byNames));

    /// <summary>
    /// The last number is 2 to the power of 32, one more than 32 bits can hold.
    /// </summary>
    [Theory]
    [InlineData("\"Sideways\"")]
    [InlineData("1.5")]
    [InlineData("true")]
    [InlineData("4294967296")]
    public void WhatIsNoValueFailsTheRead(string json) =>
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<PlayerSkipType>(json, byNames));

    private static void WritesAsTheSerializer<TEnum>() where TEnum : struct, Enum
    {
        var values = Enum.GetValues<TEnum>().ToList();
        // Kept as numbers to derive further values from: with 0, 1 and 2 defined the one added
        // next is 10, and an enum without members gets 8.
        var numbers = values.Select(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToList();
        // An undefined value, and for flags every combination of the defined ones and none at all.
        values.Add((TEnum)Enum.ToObject(typeof(TEnum), numbers.DefaultIfEmpty(0).Max() + 8));
        if (typeof(TEnum).IsDefined(typeof(FlagsAttribute)))
        {
            // Flags 1, 2 and 4 combine to 7, so 0 to 7 are tried; larger sets stop at 255 to keep
            // the loop short.
            var combined = numbers.Aggregate(0L, (all, n) => all | n);
            for (var bits = 0L; bits <= Math.Min(combined, 255); bits++)
            {
                values.Add((TEnum)Enum.ToObject(typeof(TEnum), bits));
            }
        }
        foreach (var value in values)
        {
            var written = JsonSerializer.Serialize(new Holder<TEnum> { Value = value, Keyed = { [value] = 1 } }, byNames);
            Assert.Equal(JsonSerializer.Serialize(new Holder<TEnum> { Value = value, Keyed = { [value] = 1 } }, bySerializer), written);
            var read = JsonSerializer.Deserialize<Holder<TEnum>>(written, byNames)!;
            Assert.Equal(value, read.Value);
            Assert.Equal(value, Assert.Single(read.Keyed.Keys));
        }
    }

    /// <summary>
    /// Holder has fields and no properties, and the serializer passes over fields unless
    /// IncludeFields is set.
    /// </summary>
    private static JsonSerializerOptions Options(JsonConverter converter) => new() { Converters = { converter }, IncludeFields = true };

    private sealed class Holder<TEnum> where TEnum : struct, Enum
    {
        public TEnum Value;
        public Dictionary<TEnum, int> Keyed = new();
    }
}
