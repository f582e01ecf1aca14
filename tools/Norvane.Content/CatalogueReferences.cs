using Norvane.Engine.Assets;

namespace Norvane.Content;

/// <summary>Checks that every catalogue record names a listed bundle and an asset that bundle holds (a data asset where the table needs one).</summary>
public static class CatalogueReferences
{
    private const string CommonEffectsConstant = "CommonSFXBundleName";
    private const string CommonEffectType = "CommonSFX";

    /// <param name="assets">Each built bundle's assets: name (matched without regard to case, as the engine does) to kind.</param>
    public static void Check(SourceFile file, IEnumerable<CatalogueTable> tables, IReadOnlyDictionary<string, Dictionary<string, string>> assets, ICollection<ContentError> errors)
    {
        // A fault in a group's default is told once, at the group, not at each of its entries.
        var told = new HashSet<string>();
        foreach (var table in tables)
        {
            var commonEffects = table.TextConstants.FirstOrDefault(c => c.Name == CommonEffectsConstant).Value;
            foreach (var entry in table.Entries)
            {
                if (entry.Record is null)
                {
                    continue;
                }
                var bundle = entry.Record.Single(v => v.Schema.Kind == CatalogueFieldKind.Bundle);
                var asset = entry.Record.Single(v => v.Schema.Kind == CatalogueFieldKind.Asset);
                var bundleName = (string)bundle.Value;
                var assetName = (string)asset.Value;
                if (!assets.TryGetValue(bundleName, out var held))
                {
                    Tell(bundle.Field, $"'{bundleName}' is not a listed bundle");
                }
                else if (!held.TryGetValue(assetName, out var kind))
                {
                    Tell(asset.Field, $"the bundle {bundleName} has no asset '{assetName}'");
                }
                else if (table.Schema.NeedsDataAssets && kind != DataAsset.Kind)
                {
                    Tell(asset.Field, $"the asset '{assetName}' of the bundle {bundleName} is not a data asset (its file must end in {DataAssetCompiler.Ending})");
                }
                else if (commonEffects is not null && bundleName != commonEffects && entry.Record.Any(v => v.Schema.Kind == CatalogueFieldKind.Choice && v.Value is CommonEffectType))
                {
                    // The game releases common effects by that one bundle's name, so one kept elsewhere would stay loaded.
                    Tell(bundle.Field, $"a CommonSFX entry lives in the bundle {commonEffects}");
                }
            }
        }

        void Tell(string field, string message)
        {
            if (told.Add(field))
            {
                errors.Add(new ContentError(file.FullPath, field, message));
            }
        }
    }
}
