namespace Norvane.Content;

/// <summary>
/// One table of the asset catalogue: its member in the catalogue file and in the game's catalogue, the id table made
/// from it, and the fields of its records, in the record's order.
/// </summary>
/// <param name="GroupBase">For a grouped table, the base class of its group classes; null makes them static classes.</param>
/// <param name="NeedsDataAssets">Its records name data assets, so the named asset must be one.</param>
/// <param name="TextConstants">Text constants that a grouped table's id table carries besides its ids.</param>
public sealed record CatalogueTableSchema(
    string Member,
    string ReferenceClass,
    string Summary,
    bool Grouped,
    string? GroupBase,
    bool NeedsDataAssets,
    IReadOnlyList<CatalogueField> Fields,
    IReadOnlyList<string> TextConstants)
{
    public CatalogueField BundleField => Fields.Single(f => f.Kind == CatalogueFieldKind.Bundle);

    public CatalogueField AssetField => Fields.Single(f => f.Kind == CatalogueFieldKind.Asset);
}
