namespace Norvane.NodeEditor.Runtime;

/// <summary>Where an event kind sits in the node editor's add-event menu: a "/"-separated path whose last segment is its name.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DialogueEventPathAttribute : Attribute
{
    public DialogueEventPathAttribute(string path)
    {
        Path = path;
        var cut = path.LastIndexOf('/');
        Name = cut < 0 ? path : path[(cut + 1)..];
    }

    public string Path { get; }

    public string Name { get; }

    /// <summary>The label a new event of the type starts with: its path's name, else the type's name.</summary>
    public static string GetDialogueEventDefaultName(Type type) => Find(type)?.Name ?? type.Name;

    /// <summary>The type's menu path, or null for a kind the menu does not offer.</summary>
    public static string? GetDialogueEventDefaultPath(Type type) => Find(type)?.Path;

    private static DialogueEventPathAttribute? Find(Type type) =>
        (DialogueEventPathAttribute?)GetCustomAttribute(type, typeof(DialogueEventPathAttribute), inherit: false);
}
