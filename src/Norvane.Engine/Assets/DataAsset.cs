namespace Norvane.Engine.Assets;

/// <summary>Base of authored records stored as JSON in bundles and the built-in resources: configuration tables, catalogues, settings.</summary>
/// <remarks>
/// A stored data asset names its type in the member "$type", a name registered with <see cref="JsonDataAssets"/>;
/// its other members are the public fields and properties of that type. The object's engine members (its name,
/// whether it is alive) are never stored.
/// </remarks>
public abstract class DataAsset : Asset
{
    /// <summary>The kind under which bundles store data assets.</summary>
    public const string Kind = "data";
}
