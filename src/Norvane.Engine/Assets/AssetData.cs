namespace Norvane.Engine.Assets;

/// <summary>One stored asset as a decoder receives it: its name, its kind and its bytes.</summary>
public readonly record struct AssetData(string Name, string Kind, byte[] Bytes);
