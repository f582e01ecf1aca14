namespace Norvane.Content;

/// <summary>
/// One id of a catalogue table: its constant's name, the id (its place in the table, counted across groups), where
/// it is in the file, and its record's field values, or null while the id is reserved for content still to come.
/// </summary>
public sealed record CatalogueEntry(string Name, int Id, string Field, IReadOnlyList<CatalogueValue>? Record);
