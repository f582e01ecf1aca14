using System.Collections.Concurrent;

namespace Norvane.Engine.Rendering;

/// <summary>
/// An opt-in store of the content's decoded pictures (textures, atlases and video frames of the bundles) that
/// outlives engine boots: a picture whose encoded bytes were decoded before is copied from here instead of decoded again.
/// </summary>
/// <remarks>
/// Off in the game, where a decoded picture should live no longer than its texture. A process that boots one engine
/// after another on the same content (the headless tests) turns it on, so each of the content's pictures is decoded
/// once. Safe from any thread: bundle loads decode off the frame thread.
/// </remarks>
public static class SharedImageDecodes
{
    private static readonly ConcurrentDictionary<(int Length, int Hash), Decoded> decoded = new();

    /// <summary>Whether decodes are kept and shared; false until turned on.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Decodes a PNG of the content as <see cref="ImageCodec.TryDecode"/> does; with sharing on, from a copy of an earlier decode of the same bytes.</summary>
    internal static bool TryDecode(ReadOnlySpan<byte> encoded, out int width, out int height, out byte[] rgba)
    {
        if (!Enabled)
        {
            return ImageCodec.TryDecode(encoded, out width, out height, out rgba);
        }
        var key = Key(encoded);
        if (decoded.TryGetValue(key, out var hit) && encoded.SequenceEqual(hit.Encoded))
        {
            (width, height, rgba) = (hit.Width, hit.Height, (byte[])hit.Rgba.Clone());
            return true;
        }
        if (!ImageCodec.TryDecode(encoded, out width, out height, out rgba))
        {
            return false;
        }
        decoded.TryAdd(key, new Decoded(encoded.ToArray(), width, height, (byte[])rgba.Clone()));
        return true;
    }

    private static (int, int) Key(ReadOnlySpan<byte> encoded)
    {
        var hash = new HashCode();
        hash.AddBytes(encoded);
        return (encoded.Length, hash.ToHashCode());
    }

    private sealed record Decoded(byte[] Encoded, int Width, int Height, byte[] Rgba);
}
