namespace Norvane.Engine.Templates;

/// <summary>One component of a bound template: its registered type, its enabled switch, and its fields in written order.</summary>
internal sealed record TemplateComponentPlan(Type Type, bool? Enabled, (TemplateMember Member, TemplateValue Value)[] Fields);
