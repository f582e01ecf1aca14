/*
 * Builds the two serializer configurations with which ContentSession turns JSON into actions and
 * characters. Create adds the converters for enums, vectors and curves plus the reference
 * converters it is given, and a resolver hook that drops the members declared by EngineObject. A
 * reference converter does not load anything itself: it hands the two names to the session
 * decoding on the current thread, so deserialising a reference works only inside
 * ContentSession.Decode. Converters report bad data as JsonException, which the session turns into
 * a fault naming the asset and field.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using BrisalNovel.Characters;
using Norvane.Engine.Assets;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.Video;

namespace BrisalNovel.Content;

/// <summary>How the fields of story assets are read: names as declared, no unknown members, enums by name, asset references, vectors as arrays.</summary>
internal static class ContentJson
{
    /// <summary>For the fields of actions and of the records they hold.</summary>
    public static readonly JsonSerializerOptions Options = Create(
        new AssetReferenceConverter<Screenplays>(), new AssetReferenceConverter<Character>(),
        new AssetReferenceConverter<AudioClip>(), new AssetReferenceConverter<VideoClip>(),
        new AssetReferenceConverter<Sprite>(), new AssetReferenceConverter<GameObjectTemplate>());

    /// <summary>For a character asset itself, whose root is not a reference.</summary>
    public static readonly JsonSerializerOptions CharacterOptions = Create(new AssetReferenceConverter<Screenplays>());

    /// <summary>
    /// The references decide which asset types are read as a pair of names. A type left out is read
    /// member by member, which is how CharacterOptions can read the character at the root.
    /// </summary>
    private static JsonSerializerOptions Create(params JsonConverter[] references)
    {
        var options = new JsonSerializerOptions
        {
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { HideEngineMembers } },
        };
        options.Converters.Add(new EnumNameConverter());
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new AnimationCurveConverter());
        foreach (var reference in references)
        {
            options.Converters.Add(reference);
        }
        return options;
    }

    /// <summary>A parser's or serializer's message without the position it appends, which the fault names already.</summary>
    public static string Reason(JsonException e)
    {
        // A message can end in " Path: $.X | LineNumber: 0 | ..." or, from the parser, in "
        // LineNumber: 0 | ..." alone, so the earlier marker is looked for first.
        var cut = e.Message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }
        // A marker at the very start does not count as a cut, since cutting there would leave an
        // empty reason.
        return cut > 0 ? e.Message[..cut] : e.Message;
    }

    // The asset's name and liveness belong to the engine, not to the data.
    private static void HideEngineMembers(JsonTypeInfo info)
    {
        // Types that converters handle, and collections, have no member list to trim.
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // the one after each removal.
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            // Compares the declaring type exactly, so a member that a subclass declares itself,
            // such as Character's own Name, stays readable. A removed member counts as unknown,
            // and data that names it is refused.
            if (info.Properties[i].AttributeProvider is MemberInfo { DeclaringType: { } declaring } && declaring == typeof(EngineObject))
            {
                info.Properties.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Serves fields whose declared type is exactly T. A JSON null does not reach Read: the
    /// serializer sets the field to null.
    /// </summary>
    private sealed class AssetReferenceConverter<T> : JsonConverter<T> where T : EngineObject
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var document = JsonDocument.ParseValue(ref reader);
            var value = document.RootElement;
            // Exactly two members are accepted, so a misspelt or additional one is reported
            // instead of ignored.
            if (value.ValueKind == JsonValueKind.Object
                && value.EnumerateObject().Count() == 2
                && value.TryGetProperty(ContentSession.BundleMember, out var bundle) && bundle.ValueKind == JsonValueKind.String
                && value.TryGetProperty(ContentSession.AssetMember, out var asset) && asset.ValueKind == JsonValueKind.String)
            {
                // Current is the innermost decode on this thread, so the name is looked up from
                // the bundle of the asset that contains this reference.
                return ContentSession.Current.Resolve<T>(bundle.GetString()!, asset.GetString()!);
            }
            throw new JsonException($"a reference to a {ContentDecoders.KindOf(typeof(T))} is {{\"{ContentSession.BundleMember}\": name, \"{ContentSession.AssetMember}\": name}}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Story assets are authored, not written by the game.");
    }

    /// <summary>
    /// Vector2 is a value type, so a JSON null does reach Read and is refused like any other value
    /// that is not an array.
    /// </summary>
    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var document = JsonDocument.ParseValue(ref reader);
            var value = document.RootElement;
            // The length is checked before indexing, so value[1] exists when it is read; [3, -1.5]
            // gives x = 3 and y = -1.5.
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2
                && value[0].TryGetSingle(out var x) && value[1].TryGetSingle(out var y))
            {
                return new Vector2(x, y);
            }
            throw new JsonException("two numbers are required, [x, y]");
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Story assets are authored, not written by the game.");
    }

    /// <summary>
    /// Works as Vector2Converter does with one more number; a two-number array is refused rather
    /// than given a z of zero.
    /// </summary>
    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var document = JsonDocument.ParseValue(ref reader);
            var value = document.RootElement;
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3
                && value[0].TryGetSingle(out var x) && value[1].TryGetSingle(out var y) && value[2].TryGetSingle(out var z))
            {
                return new Vector3(x, y, z);
            }
            throw new JsonException("three numbers are required, [x, y, z]");
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Story assets are authored, not written by the game.");
    }
}
