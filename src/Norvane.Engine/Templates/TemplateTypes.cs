using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using Norvane.Engine.Core;

namespace Norvane.Engine.Templates;

/// <summary>
/// The component types templates may name, each under its class name (without namespace). Template data never
/// loads a type by itself: a name that is not registered here is an error of the template.
/// </summary>
/// <remarks>Registration is process-wide and happens at start-up; lookups are safe from any thread.</remarks>
public static class TemplateTypes
{
    /// <summary>The name a template reference uses for an object's transform; a rect transform answers to it too.</summary>
    public const string TransformName = nameof(Core.Transform);

    /// <summary>The name a template reference uses for an object's rect transform.</summary>
    public const string RectTransformName = nameof(Core.RectTransform);

    private static readonly ConcurrentDictionary<string, Type> types = new(StringComparer.Ordinal);

    /// <summary>Registers a component type under its class name; registering it again does nothing.</summary>
    public static void Register<T>() where T : Component, new() => Register(typeof(T));

    /// <summary>Registers a concrete component type with a public parameterless constructor under its class name.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Core.Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a component a template can add.", nameof(type));
        }
        if (type.IsAbstract || type.IsGenericTypeDefinition || type.IsGenericType || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} must be a concrete, non-generic class with a public parameterless constructor.", nameof(type));
        }
        var taken = types.GetOrAdd(type.Name, type);
        if (taken != type)
        {
            throw new InvalidOperationException($"The template component name {type.Name} is already taken by {taken.FullName}.");
        }
    }

    /// <summary>Registers every class of the assembly marked with <see cref="TemplateComponentAttribute"/>.</summary>
    /// <remarks>
    /// The marks are found in the assembly's metadata, so only the marked classes are loaded: loading every type of
    /// the game's assembly to ask it for the attribute took a large part of the start-up.
    /// </remarks>
    public static unsafe void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!assembly.TryGetRawMetadata(out var blob, out var length))
        {
            throw new ArgumentException($"The assembly {assembly.FullName} has no metadata to read.", nameof(assembly));
        }
        var reader = new MetadataReader(blob, length);
        foreach (var handle in reader.TypeDefinitions)
        {
            var definition = reader.GetTypeDefinition(handle);
            foreach (var attribute in definition.GetCustomAttributes())
            {
                if (IsTemplateComponentMark(reader, reader.GetCustomAttribute(attribute)))
                {
                    Register(assembly.GetType(FullName(reader, definition), throwOnError: true)!);
                    break;
                }
            }
        }
    }

    /// <summary>The component type registered under the name, if any.</summary>
    public static bool TryFind(string name, out Type type) => types.TryGetValue(name, out type!);

    private static bool IsTemplateComponentMark(MetadataReader reader, CustomAttribute attribute)
    {
        var type = attribute.Constructor.Kind switch
        {
            HandleKind.MemberReference => reader.GetMemberReference((MemberReferenceHandle)attribute.Constructor).Parent,
            HandleKind.MethodDefinition => reader.GetMethodDefinition((MethodDefinitionHandle)attribute.Constructor).GetDeclaringType(),
            _ => default,
        };
        var (space, name) = type.Kind switch
        {
            HandleKind.TypeReference => (reader.GetTypeReference((TypeReferenceHandle)type).Namespace, reader.GetTypeReference((TypeReferenceHandle)type).Name),
            HandleKind.TypeDefinition => (reader.GetTypeDefinition((TypeDefinitionHandle)type).Namespace, reader.GetTypeDefinition((TypeDefinitionHandle)type).Name),
            _ => (default(StringHandle), default(StringHandle)),
        };
        return !name.IsNil
            && reader.StringComparer.Equals(name, nameof(TemplateComponentAttribute))
            && reader.StringComparer.Equals(space, typeof(TemplateComponentAttribute).Namespace!);
    }

    // The name Assembly.GetType takes: namespace and name, nested classes after their declaring class and a '+'.
    private static string FullName(MetadataReader reader, TypeDefinition definition)
    {
        var name = reader.GetString(definition.Name);
        if (definition.GetDeclaringType() is { IsNil: false } outer)
        {
            return FullName(reader, reader.GetTypeDefinition(outer)) + "+" + name;
        }
        var space = reader.GetString(definition.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }
}
