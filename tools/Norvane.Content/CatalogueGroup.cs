namespace Norvane.Content;

/// <summary>A run of ids that the id table nests under one class; a flat table has one group without a name.</summary>
public sealed record CatalogueGroup(string? Name, string Field, IReadOnlyList<CatalogueEntry> Entries);
