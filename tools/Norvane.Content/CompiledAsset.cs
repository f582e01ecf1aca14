namespace Norvane.Content;

/// <summary>An asset ready for a bundle: its name, the kind its decoder is registered under, and its bytes.</summary>
public sealed record CompiledAsset(string Name, string Kind, byte[] Bytes);
