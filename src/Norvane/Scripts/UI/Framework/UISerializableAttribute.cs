namespace Norvane.Scripts.UI.Framework;

/// <summary>Marks a presenter field configured from the item selector's parameter of the same name when the presenter is set up.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class UISerializableAttribute : Attribute
{
}
