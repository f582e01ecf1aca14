namespace Norvane.Content;

/// <summary>A bundle listed in "bundles.json": its lower-case name, the bundles it depends on directly, and its place in the list.</summary>
public sealed record BundleDefinition(string Name, IReadOnlyList<string> Dependencies, int Index)
{
    public string Field => $"bundles[{Index}]";
}
