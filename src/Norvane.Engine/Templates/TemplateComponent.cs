using System.Text.Json;

namespace Norvane.Engine.Templates;

/// <summary>One component as a template writes it: its type name, its enabled switch and its fields, not yet bound to a type.</summary>
internal sealed record TemplateComponent(string TypeName, bool? Enabled, JsonElement? Fields, string Field);
