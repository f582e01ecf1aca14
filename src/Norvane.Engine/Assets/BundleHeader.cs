using System.Buffers.Binary;

namespace Norvane.Engine.Assets;

/// <summary>
/// The 12 bytes that open every bundle file: the magic "NVAB" (4 ASCII bytes), the format version
/// (unsigned 32-bit little-endian, now 1) and 4 reserved bytes that are 0. The zip of the bundle's
/// assets follows at offset 12, and its offsets count from there.
/// </summary>
internal static class BundleHeader
{
    public const int Size = 12;
    public const uint Version = 1;

    private static ReadOnlySpan<byte> Magic => "NVAB"u8;

    public static void Write(Stream stream)
    {
        Span<byte> header = stackalloc byte[Size];
        header.Clear();
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], Version);
        stream.Write(header);
    }

    /// <summary>Why the 12 bytes are not a header this engine reads, or null when they are.</summary>
    public static string? Check(ReadOnlySpan<byte> header)
    {
        if (header.Length < Size || !header[..4].SequenceEqual(Magic))
        {
            return "not a bundle file";
        }
        var version = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
        return version == Version ? null : $"bundle format version {version}, expected {Version}";
    }
}
