/*
 * Packs a JSON description and a PNG image into one byte array and unpacks it again; Write and
 * Read must agree on the 8-byte header, so change them together.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Norvane.Engine.Rendering;

/// <summary>
/// The stored form of sprites and atlases: 4 magic bytes, the length of a UTF-8 JSON description
/// (unsigned 32-bit little-endian), the description, then the PNG image.
/// </summary>
internal static class PictureFile
{
    public static byte[] Write(ReadOnlySpan<byte> magic, Action<Utf8JsonWriter> describe, ReadOnlySpan<byte> png)
    {
        using var json = new MemoryStream();
        // Disposing the writer flushes its buffered JSON, so the stream's length below is
        // complete.
        using (var writer = new Utf8JsonWriter(json))
        {
            describe(writer);
        }
        var output = new byte[8 + json.Length + png.Length];
        magic.CopyTo(output);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(4), (uint)json.Length);
        json.ToArray().CopyTo(output, 8);
        png.CopyTo(output.AsSpan(8 + (int)json.Length));
        return output;
    }

    /// <summary>
    /// The caller disposes the description, which reads from bytes in place, so the array must not
    /// change while it is in use.
    /// </summary>
    public static (JsonDocument Description, Texture2D Texture) Read(ReadOnlySpan<byte> magic, byte[] bytes, string name)
    {
        if (bytes.Length < 8 || !bytes.AsSpan(0, 4).SequenceEqual(magic))
        {
            throw new InvalidDataException($"The picture '{name}' does not start with '{Encoding.ASCII.GetString(magic)}'.");
        }
        var length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        // Compared as long, so a huge length cannot wrap: 20 bytes allow at most 12, and the int
        // casts below fit.
        if (length > bytes.Length - 8)
        {
            throw new InvalidDataException($"The picture '{name}' is cut short.");
        }
        var description = JsonDocument.Parse(bytes.AsMemory(8, (int)length));
        if (Texture2D.FromImageFile(bytes.AsSpan(8 + (int)length).ToArray(), name) is not { } texture)
        {
            // The caller never receives the description on this path, so it is released here.
            description.Dispose();
            throw new InvalidDataException($"The picture '{name}' holds no readable image.");
        }
        return (description, texture);
    }
}
