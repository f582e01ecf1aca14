namespace Norvane.NodeEditor.Runtime;

/// <summary>Shows a field in the event inspector only while a bool member is true (false when negative); presentation only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class DialogueEventConditionAttribute : Attribute
{
    public DialogueEventConditionAttribute(string conditionBoolean)
        : this(conditionBoolean, false, false)
    {
    }

    public DialogueEventConditionAttribute(string conditionBoolean, bool hidden)
        : this(conditionBoolean, hidden, false)
    {
    }

    public DialogueEventConditionAttribute(string conditionBoolean, bool hidden, bool negative)
    {
        ConditionBoolean = conditionBoolean;
        Hidden = hidden;
        Negative = negative;
    }

    public string ConditionBoolean { get; }

    public bool Hidden { get; }

    public bool Negative { get; }
}
