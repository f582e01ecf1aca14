using System.Reflection;

namespace Norvane.NodeEditor.Runtime;

/// <summary>The fields of each event type in the order an editor draws them: those of the most basic event class first.</summary>
public static class DialogueEvent_FieldInfoCache
{
    private const BindingFlags AllFields = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The ordered fields of each event type met so far, by the type's hash code.</summary>
    public static Dictionary<int, List<FieldInfo>> FieldInfoCache { get; } = new();

    /// <summary>Gives the ordered fields of the event's type, working them out on first use, and returns their count.</summary>
    public static int GetFieldInfo(DialogueEvent dialogueEvent, out List<FieldInfo> fields)
    {
        var type = dialogueEvent.GetType();
        if (!FieldInfoCache.TryGetValue(type.GetHashCode(), out var cached))
        {
            // Each class of the chain gives its own fields, private ones too, the most basic class first.
            var chain = GetBaseTypes(type);
            chain.Reverse();
            cached = chain.SelectMany(t => t.GetFields(AllFields)).ToList();
            FieldInfoCache[type.GetHashCode()] = cached;
        }
        fields = cached;
        return fields.Count;
    }

    /// <summary>The type and each base type above it, up to but not including the root object type.</summary>
    public static List<Type> GetBaseTypes(Type type)
    {
        var types = new List<Type>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            types.Add(current);
        }
        return types;
    }
}
