namespace Norvane.Content;

/// <summary>What a content build found and made: its errors (nothing is written when there are any) and the counts written.</summary>
public sealed record ContentBuildResult(IReadOnlyList<ContentError> Errors, int Bundles, int Resources, int IdTables = 0);
