namespace Norvane.Engine.Templates;

/// <summary>Marks a component class that templates may name; its assembly's list of template components holds it (a test checks the two agree).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateComponentAttribute : Attribute
{
}
