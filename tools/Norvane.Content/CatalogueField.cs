namespace Norvane.Content;

/// <summary>One field of a catalogue record: its name in the game's record, what it holds, and its default.</summary>
/// <param name="DefaultsToEntryName">Left out, the field takes the entry's name (the usual asset name).</param>
/// <param name="Default">Left out, the field takes this value; null (and no entry-name default) makes it required.</param>
public sealed record CatalogueField(
    string Name,
    CatalogueFieldKind Kind,
    IReadOnlyList<string>? Choices = null,
    bool DefaultsToEntryName = false,
    object? Default = null)
{
    public bool Required => !DefaultsToEntryName && Default is null;
}
