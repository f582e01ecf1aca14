namespace Norvane.Scripts.UI.Framework;

/// <summary>Orders reference-table entries by key with ordinal comparison, as the authoring tool sorts them.</summary>
public sealed class ReferenceCollectorDataComparer : IComparer<ReferenceCollectorData>
{
    public int Compare(ReferenceCollectorData? x, ReferenceCollectorData? y) => string.CompareOrdinal(x?.Key, y?.Key);
}
