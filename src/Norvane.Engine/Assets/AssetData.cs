namespace Norvane.Engine.Assets;

/// <summary>One stored asset as a decoder receives it: its name, its kind and its bytes.</summary>
public readonly record struct AssetData(string Name, string Kind, byte[] Bytes)
{
    /// <summary>The bundle the asset is read from, through which a decoder loads the assets it refers to; null outside a bundle.</summary>
    public AssetBundle? Bundle { get; init; }
}
