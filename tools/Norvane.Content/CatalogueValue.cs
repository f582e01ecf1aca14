namespace Norvane.Content;

/// <summary>A record field's value (a text or a flag) and the field of the file that gave it: the entry's own, or its group's default.</summary>
public sealed record CatalogueValue(CatalogueField Schema, object Value, string Field);
