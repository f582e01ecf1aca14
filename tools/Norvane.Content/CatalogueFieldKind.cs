namespace Norvane.Content;

/// <summary>What a field of a catalogue record holds, and so how it is checked.</summary>
public enum CatalogueFieldKind
{
    /// <summary>Any text.</summary>
    Text,

    /// <summary>The name of a listed bundle.</summary>
    Bundle,

    /// <summary>The name of an asset in the record's bundle.</summary>
    Asset,

    /// <summary>True or false.</summary>
    Flag,

    /// <summary>One of the field's named choices (an enumeration member of the game).</summary>
    Choice,
}
