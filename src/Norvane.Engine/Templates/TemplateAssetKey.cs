namespace Norvane.Engine.Templates;

/// <summary>An asset a template needs, as the resolver is asked for it: bundle, asset name and the type the field holds.</summary>
internal sealed record TemplateAssetKey(string Bundle, string Asset, Type Type);
