using Norvane.Engine.Core;

namespace Norvane.Engine.Templates;

/// <summary>One copy of a template while it is built: its objects and components by node, and the assets resolved for it.</summary>
internal sealed class TemplateInstance
{
    private readonly IReadOnlyDictionary<TemplateAssetKey, EngineObject?> assets;

    public TemplateInstance(int nodes, IReadOnlyDictionary<TemplateAssetKey, EngineObject?> assets)
    {
        this.assets = assets;
        Objects = new GameObject[nodes];
        Components = new Component[nodes][];
    }

    public GameObject[] Objects { get; }

    /// <summary>The components each node's copy got, in template order (the transform is not among them).</summary>
    public Component[][] Components { get; }

    public EngineObject? Asset(TemplateAssetKey key) => assets.TryGetValue(key, out var asset) && EngineObject.Alive(asset) ? asset : null;
}
