namespace Norvane.Engine.Templates;

/// <summary>Makes a non-public field or property (with a getter and a setter) a template field, set from template data and copied by clones.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TemplateFieldAttribute : Attribute
{
}
