using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Asset;

/// <summary>Answers a template's asset references from the bundles the bundle manager has open, taking no reference of its own.</summary>
/// <remarks>
/// A template is loaded through the manager, which opens its bundle and that bundle's dependencies first, so every
/// asset the template may name is already open; a bundle that is not open answers none and the field is reported.
/// </remarks>
public sealed class BundleTemplateAssetResolver : ITemplateAssetResolver
{
    private readonly AssetBundleManager bundles;

    /// <summary>Resolves through the given bundle manager.</summary>
    public BundleTemplateAssetResolver(AssetBundleManager bundles) => this.bundles = bundles;

    /// <summary>The asset of the open bundle, or none when the bundle is not open or lacks it.</summary>
    public EngineObject? Resolve(string bundle, string asset, Type type)
    {
        var name = Path.GetFileNameWithoutExtension(bundle).ToLowerInvariant();
        return bundles.BundleObjects.TryGetValue(name, out var entry) && entry.Bundle is { IsAlive: true } open
            ? open.LoadAsset<EngineObject>(asset)
            : null;
    }
}
