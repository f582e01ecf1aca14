namespace Norvane.Content;

/// <summary>A table read from the catalogue file: its groups of ids and the text constants its id table carries.</summary>
public sealed record CatalogueTable(CatalogueTableSchema Schema, IReadOnlyList<CatalogueGroup> Groups, IReadOnlyList<(string Name, string Value)> TextConstants)
{
    public IEnumerable<CatalogueEntry> Entries => Groups.SelectMany(g => g.Entries);
}
