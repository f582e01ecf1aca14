namespace Norvane.Scripts.UI.Framework;

/// <summary>Marks a presenter field configured from the item selector's parameter of the given name (the field's own name when none is given) when the presenter is set up.</summary>
/// <remarks>A name given here keeps the binding when the field is renamed.</remarks>
[AttributeUsage(AttributeTargets.Field)]
public sealed class UISerializableAttribute : Attribute
{
    public UISerializableAttribute()
    {
    }

    public UISerializableAttribute(string parameterName)
    {
        ParameterName = parameterName;
    }

    /// <summary>The selector parameter's name; null for the field's own name.</summary>
    public string? ParameterName { get; }
}
