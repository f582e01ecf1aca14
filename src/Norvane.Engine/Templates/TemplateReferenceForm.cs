namespace Norvane.Engine.Templates;

/// <summary>A reference as written: an object by path (with a component type) or an asset by bundle and name.</summary>
internal sealed record TemplateReferenceForm(string? Path, string? Component, string? Bundle, string? Asset);
