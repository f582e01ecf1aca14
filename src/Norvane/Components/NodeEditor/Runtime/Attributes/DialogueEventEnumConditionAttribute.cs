namespace Norvane.NodeEditor.Runtime;

/// <summary>Shows a field in the event inspector only while an enumeration member holds one of the given values; presentation only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class DialogueEventEnumConditionAttribute : Attribute
{
    private readonly int bits;

    /// <param name="conditionEnum">The name of the enumeration member the field depends on.</param>
    /// <param name="values">The values (0 to 31) that show the field.</param>
    public DialogueEventEnumConditionAttribute(string conditionEnum, params int[] values)
    {
        ConditionEnum = conditionEnum;
        foreach (var value in values)
        {
            bits |= 1 << value;
        }
    }

    public string ConditionEnum { get; }

    public bool Hidden => true;

    /// <summary>Whether the value is one that shows the field.</summary>
    public bool ContainsBitFlag(int value) => (uint)value < 32u && (bits & (1 << value)) != 0;
}
