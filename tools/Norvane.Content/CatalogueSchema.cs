/*
 * Declares the shape of the asset catalogue as data, which the rest of the catalogue code follows
 * instead of naming tables itself. CatalogueReader takes from it the members to expect, their
 * kinds and their defaults, CatalogueReferences which fields name a bundle and an asset, and
 * CatalogueResource the member names to write. A change here therefore alters both the accepted
 * file and the built resource.
 */
namespace Norvane.Content;

/// <summary>The seven tables of the asset catalogue; their record fields mirror the game's catalogue records.</summary>
public static class CatalogueSchema
{
    /// <summary>The catalogue's file in the content folder.</summary>
    public const string FileName = "catalogue.json";

    /// <summary>The built-in resource the catalogue becomes, and the data-asset type it is read as.</summary>
    public const string ResourceName = "AssetInfoList";

    /// <summary>
    /// Each table needs exactly one Bundle field and one Asset field, since they are looked up with
    /// Single, which throws otherwise. In SpriteInfos the Asset field is AtlasName, because the
    /// bundle holds the atlas; AssetName is plain Text there, so CatalogueReferences does not look
    /// it up. A field without a default, such as PresenterClassName, must be given by the entry or
    /// its group. Text constants are read only for grouped tables.
    /// </summary>
    public static readonly IReadOnlyList<CatalogueTableSchema> Tables =
    [
        new("UIViewInfos", "UIViewInfoReference", "view templates", false, null, false,
        [
            new("ViewAssetBundleName", CatalogueFieldKind.Bundle),
            new("ViewAssetName", CatalogueFieldKind.Asset, DefaultsToEntryName: true),
            new("ViewType", CatalogueFieldKind.Choice, ["Page", "Window"], Default: "Page"),
            new("PresenterClassName", CatalogueFieldKind.Text),
            new("Top", CatalogueFieldKind.Flag, Default: false),
        ], []),
        new("UIItemInfos", "UIItemInfoReference", "item templates", false, null, false,
        [
            new("UIItemAssetBundleName", CatalogueFieldKind.Bundle),
            new("UIItemAssetName", CatalogueFieldKind.Asset, DefaultsToEntryName: true),
            new("PresenterClassName", CatalogueFieldKind.Text),
        ], []),
        new("TemplateInfos", "TemplateInfoReference", "stage, character-host, sprite-host, debug and other templates", false, null, false,
        [
            new("BundleName", CatalogueFieldKind.Bundle),
            new("AssetName", CatalogueFieldKind.Asset, DefaultsToEntryName: true),
            new("Id", CatalogueFieldKind.Text, Default: ""),
        ], []),
        new("DialogueTreeInfos", "DialogueTreeInfoReference", "node-tree dialogue assets", false, null, false,
        [
            new("BundleName", CatalogueFieldKind.Bundle),
            new("AssetName", CatalogueFieldKind.Asset, DefaultsToEntryName: true),
        ], []),
        new("DataAssetInfos", "DataAssetReference", "configuration data assets", false, null, true,
        [
            new("BundleName", CatalogueFieldKind.Bundle),
            new("AssetName", CatalogueFieldKind.Asset, DefaultsToEntryName: true),
        ], []),
        new("AudioInfos", "AudioInfoReference", "music and sound clips", true, null, false,
        [
            new("AudioType", CatalogueFieldKind.Choice, ["BGM", "SFXGroup", "CommonSFX"]),
            new("AudioBundleName", CatalogueFieldKind.Bundle),
            new("AssetName", CatalogueFieldKind.Asset, DefaultsToEntryName: true),
        ], ["CommonSFXBundleName"]),
        new("SpriteInfos", "SpriteInfoReference", "sprites in atlases", true, "AtlasSpriteObject", false,
        [
            new("AtlasBundleName", CatalogueFieldKind.Bundle),
            new("AssetName", CatalogueFieldKind.Text, DefaultsToEntryName: true),
            new("AtlasName", CatalogueFieldKind.Asset),
        ], []),
    ];
}
