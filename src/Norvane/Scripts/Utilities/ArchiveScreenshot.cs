using System.Buffers.Binary;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Utilities;

/// <summary>An archive's screenshot as pixels: decoded from its Base64 PNG text, or taken from the game to be encoded; either on any thread.</summary>
public sealed record ArchiveScreenshot(int Width, int Height, byte[] Rgba)
{
    // Signature (8), the first chunk's length and type (8), then the width and height (4 each): 24 bytes, 32 Base64 characters.
    private const int HeaderCharacters = 32;

    private static ReadOnlySpan<byte> HeaderStart => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];

    /// <summary>Whether the text is a PNG whose header states a size within the given one; read from the first characters alone, so a huge image costs nothing.</summary>
    public static bool FitsWithin(string base64, int maxWidth, int maxHeight)
    {
        Span<byte> header = stackalloc byte[24];
        if (base64.Length < HeaderCharacters
            || !Convert.TryFromBase64String(base64[..HeaderCharacters], header, out var written)
            || written != header.Length
            || !header[..16].SequenceEqual(HeaderStart))
        {
            return false;
        }
        var width = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
        return width is > 0 && width <= maxWidth && height is > 0 && height <= maxHeight;
    }

    /// <summary>The decoded pixels; null for text that holds no intact PNG, or an image larger than its header said.</summary>
    /// <remarks>Touches no engine object, so it runs off the frame thread.</remarks>
    public static ArchiveScreenshot? Decode(string base64, int maxWidth, int maxHeight)
    {
        var bytes = new byte[base64.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(base64, bytes, out var written)
            || !ImageCodec.TryDecode(bytes.AsSpan(0, written), out var width, out var height, out var rgba)
            || width > maxWidth
            || height > maxHeight)
        {
            return null;
        }
        return new ArchiveScreenshot(width, height, rgba);
    }

    /// <summary>The Base64 text of the pixels' PNG encoding, as an archive keeps it.</summary>
    /// <remarks>Touches no engine object, so it runs off the frame thread.</remarks>
    public string ToBase64() => Convert.ToBase64String(ImageCodec.EncodePng(Width, Height, Rgba));
}
