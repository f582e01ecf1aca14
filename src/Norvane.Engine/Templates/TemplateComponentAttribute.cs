namespace Norvane.Engine.Templates;

/// <summary>Marks a component class that <see cref="TemplateTypes.RegisterAssembly"/> registers for templates.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateComponentAttribute : Attribute
{
}
