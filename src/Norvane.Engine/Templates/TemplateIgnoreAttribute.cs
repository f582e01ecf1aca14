namespace Norvane.Engine.Templates;

/// <summary>Keeps a public field or settable property out of templates and clones (a value derived from others, say).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TemplateIgnoreAttribute : Attribute
{
}
