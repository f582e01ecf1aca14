using System.Collections.Concurrent;

namespace Norvane.Scripts.UI.Framework;

/// <summary>Finds presenter classes by their full name, as catalogue records and item selectors name them.</summary>
public static class UIPresenterTypes
{
    private static readonly ConcurrentDictionary<string, Type> found = new(StringComparer.Ordinal);

    /// <summary>The concrete class of that full name, with namespace, deriving from T; none when no loaded assembly has one.</summary>
    public static Type? Find<T>(string? fullName) where T : UIObject
    {
        if (string.IsNullOrEmpty(fullName))
        {
            return null;
        }
        if (!found.TryGetValue(fullName, out var type))
        {
            type = Search(fullName);
            if (type is null)
            {
                // Not kept: an assembly loaded later may still bring it.
                return null;
            }
            found[fullName] = type;
        }
        return typeof(T).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters ? type : null;
    }

    private static Type? Search(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetType(fullName, throwOnError: false) is { } type)
            {
                return type;
            }
        }
        return null;
    }
}
