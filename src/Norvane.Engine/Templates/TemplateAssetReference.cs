namespace Norvane.Engine.Templates;

/// <summary>A reference of template data to an asset: where it is written, and the bundle and asset it names.</summary>
public sealed record TemplateAssetReference(string Field, string Bundle, string Asset);
