using System.Collections.Concurrent;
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

    /// <summary>Registers each of the types as <see cref="Register(Type)"/> does.</summary>
    public static void Register(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            Register(type);
        }
    }

    /// <summary>The component type registered under the name, if any.</summary>
    public static bool TryFind(string name, out Type type) => types.TryGetValue(name, out type!);
}
