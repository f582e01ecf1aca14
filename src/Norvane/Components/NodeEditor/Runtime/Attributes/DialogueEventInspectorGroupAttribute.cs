namespace Norvane.NodeEditor.Runtime;

/// <summary>Starts a folding group of fields in the event inspector, with a header colour; presentation only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DialogueEventInspectorGroupAttribute : Attribute
{
    /// <summary>The highest index of the editor's header colours.</summary>
    public const int MaxColorIndex = 139;

    public DialogueEventInspectorGroupAttribute(string groupName, bool groupAllFieldsUntilNextGroupAttribute = false, int groupColorIndex = 0,
        bool requiresSetup = false, bool closeByDefault = false)
    {
        GroupName = groupName;
        GroupAllFieldsUntilNextGroupAttribute = groupAllFieldsUntilNextGroupAttribute;
        GroupColorIndex = Math.Min(groupColorIndex, MaxColorIndex);
        RequiresSetup = requiresSetup;
        CloseByDefault = closeByDefault;
    }

    public string GroupName { get; }

    public bool GroupAllFieldsUntilNextGroupAttribute { get; }

    public int GroupColorIndex { get; }

    public bool RequiresSetup { get; }

    public bool CloseByDefault { get; }
}
