using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Norvane.Engine.Core;

namespace Norvane.Engine.Assets;

/// <summary>
/// Reads data assets from JSON: the registry of data-asset types and of the derived types that polymorphic members may
/// hold, each under a discriminator given in the member "$type", and the serializer options built from it.
/// </summary>
/// <remarks>
/// Only registered types are ever made, so a stored name cannot reach any other type. Members are public fields and
/// properties by their declared names; an unknown member, an unknown discriminator or a missing one fails the read.
/// Enumerations are stored by name (numbers are read too); a sprite is named by its bundle and asset (see
/// <see cref="SpriteReferenceConverter"/>). Registrations come from the frame thread at start-up; reads
/// may run on any thread.
/// </remarks>
public static class JsonDataAssets
{
    /// <summary>The member that names the stored type of a data asset or of a polymorphic member.</summary>
    public const string TypeMember = "$type";

    private static readonly object gate = new();
    private static readonly Dictionary<Type, List<(Type Derived, string Discriminator)>> derivedTypes = new();
    private static OptionSets? optionSets;

    /// <summary>The options data assets are written and read with as <see cref="DataAsset"/>; replaced by a new set whenever a type is registered.</summary>
    public static JsonSerializerOptions Options => Sets.Polymorphic;

    private static OptionSets Sets
    {
        get
        {
            lock (gate)
            {
                return optionSets ??= CreateOptionSets();
            }
        }
    }

    /// <summary>Makes data assets whose "$type" is the type's own name decode to T.</summary>
    public static void Register<T>() where T : DataAsset => RegisterDerived<DataAsset, T>(typeof(T).Name);

    /// <summary>Makes a member declared as TBase read and write a TDerived under the discriminator; registering the same pair again does nothing.</summary>
    public static void RegisterDerived<TBase, TDerived>(string discriminator) where TDerived : TBase
    {
        ArgumentException.ThrowIfNullOrEmpty(discriminator);
        if (typeof(TDerived).IsAbstract || typeof(TDerived).IsInterface)
        {
            throw new ArgumentException($"{typeof(TDerived).Name} cannot be made: a registered type is concrete.", nameof(TDerived));
        }
        lock (gate)
        {
            if (!derivedTypes.TryGetValue(typeof(TBase), out var known))
            {
                derivedTypes[typeof(TBase)] = known = new List<(Type, string)>();
            }
            foreach (var (derived, name) in known)
            {
                if (derived == typeof(TDerived) && name == discriminator)
                {
                    return;
                }
                if (derived == typeof(TDerived) || name == discriminator)
                {
                    throw new InvalidOperationException(
                        $"{typeof(TBase).Name} already has {derived.Name} under \"{name}\"; {typeof(TDerived).Name} under \"{discriminator}\" would clash.");
                }
            }
            known.Add((typeof(TDerived), discriminator));
            // Options freeze on first use, so a later registration takes effect through a fresh set.
            optionSets = null;
        }
    }

    /// <summary>Reads a data asset of any registered type from its JSON.</summary>
    /// <exception cref="JsonException">The text is not a data asset of a registered type.</exception>
    /// <remarks>
    /// The stored type is looked up first and read as itself: reading through the base type would set up the
    /// serializer's metadata for every registered type at the first read, most of the first read's cost.
    /// </remarks>
    public static DataAsset Read(ReadOnlySpan<byte> json)
    {
        var sets = Sets;
        var type = StoredType(json, sets.DataAssetTypes);
        try
        {
            // An object was found above, so the result is never null.
            return (DataAsset)JsonSerializer.Deserialize(json, type, sets.Concrete)!;
        }
        catch (NotSupportedException e)
        {
            // The serializer's word for an object of an abstract type without its "$type".
            throw new JsonException($"An object of an abstract type must name its type in \"{TypeMember}\". {e.Message}", e);
        }
    }

    /// <summary>Reads a data asset of any registered type from its JSON text.</summary>
    /// <exception cref="JsonException">The text is not a data asset of a registered type.</exception>
    public static DataAsset Read(string json) => Read(Encoding.UTF8.GetBytes(json));

    internal static DataAsset Decode(AssetData data)
    {
        try
        {
            return Read(data.Bytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The data asset {data.Name} cannot be read: {e.Message}", e);
        }
    }

    // The type a data asset names in its "$type", wherever that stands among its members.
    private static Type StoredType(ReadOnlySpan<byte> json, IReadOnlyDictionary<string, Type> types)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"A {nameof(DataAsset)} is an object that names its type in \"{TypeMember}\".");
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals(TypeMember))
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.String)
                {
                    throw new JsonException($"The member \"{TypeMember}\" of a data asset is a type name.");
                }
                var name = reader.GetString()!;
                return types.TryGetValue(name, out var type)
                    ? type
                    : throw new JsonException($"\"{name}\" is not a registered data-asset type.");
            }
            reader.Skip();
        }
        throw new JsonException($"A data asset names its type in \"{TypeMember}\".");
    }

    private static OptionSets CreateOptionSets()
    {
        var snapshot = derivedTypes.ToDictionary(pair => pair.Key, pair => pair.Value.ToArray());
        var dataAssetTypes = snapshot.TryGetValue(typeof(DataAsset), out var registered)
            ? registered.ToDictionary(pair => pair.Discriminator, pair => pair.Derived, StringComparer.Ordinal)
            : new Dictionary<string, Type>(StringComparer.Ordinal);
        var discriminators = dataAssetTypes.ToDictionary(pair => pair.Value, pair => pair.Key);
        var polymorphic = CreateOptions(info => Modify(info, snapshot));
        // Read as its own type, a data asset takes its "$type" as a required member that must name that type.
        var nested = snapshot.Where(pair => pair.Key != typeof(DataAsset)).ToDictionary(pair => pair.Key, pair => pair.Value);
        var concrete = CreateOptions(info =>
        {
            Modify(info, nested);
            if (discriminators.TryGetValue(info.Type, out var discriminator))
            {
                AddTypeMember(info, discriminator);
            }
        });
        return new OptionSets(polymorphic, concrete, dataAssetTypes);
    }

    private static JsonSerializerOptions CreateOptions(Action<JsonTypeInfo> modifier)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(modifier);
        var created = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            AllowOutOfOrderMetadataProperties = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            TypeInfoResolver = resolver,
        };
        created.Converters.Add(new EnumNameConverter());
        created.Converters.Add(new SpriteReferenceConverter());
        created.MakeReadOnly();
        return created;
    }

    private static void AddTypeMember(JsonTypeInfo info, string discriminator)
    {
        var member = info.CreateJsonPropertyInfo(typeof(string), TypeMember);
        member.IsRequired = true;
        member.Set = (_, value) =>
        {
            if (!string.Equals((string?)value, discriminator, StringComparison.Ordinal))
            {
                throw new JsonException($"A data asset names two types: \"{discriminator}\" and \"{value}\".");
            }
        };
        info.Properties.Add(member);
    }

    private static void Modify(JsonTypeInfo info, Dictionary<Type, (Type Derived, string Discriminator)[]> snapshot)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        if (typeof(EngineObject).IsAssignableFrom(info.Type))
        {
            // The name comes from the bundle entry and liveness from the object's life, never from the file.
            for (var i = info.Properties.Count - 1; i >= 0; i--)
            {
                if ((info.Properties[i].AttributeProvider as MemberInfo)?.DeclaringType == typeof(EngineObject))
                {
                    info.Properties.RemoveAt(i);
                }
            }
        }
        if (snapshot.TryGetValue(info.Type, out var derived))
        {
            var polymorphism = new JsonPolymorphismOptions
            {
                TypeDiscriminatorPropertyName = TypeMember,
                UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
                IgnoreUnrecognizedTypeDiscriminators = false,
            };
            foreach (var (type, discriminator) in derived)
            {
                polymorphism.DerivedTypes.Add(new JsonDerivedType(type, discriminator));
            }
            info.PolymorphismOptions = polymorphism;
        }
    }

    // Written and read as the base type, data assets carry their type in the polymorphism's "$type"; read as their
    // own type, in a member of their own.
    private sealed record OptionSets(JsonSerializerOptions Polymorphic, JsonSerializerOptions Concrete, IReadOnlyDictionary<string, Type> DataAssetTypes);
}
