using StbImageSharp;
using StbImageWriteSharp;

namespace Norvane.Engine.Rendering;

/// <summary>PNG encoding and decoding of 8-bit RGBA pixels (rows top to bottom), and their Base64 text form.</summary>
/// <remarks>Needs no window or device, so it runs on any thread and in the content tool.</remarks>
public static class ImageCodec
{
    /// <summary>Decodes a PNG (or another image format the decoder knows) to RGBA; false for bytes that are no image.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, out int width, out int height, out byte[] rgba)
    {
        width = 0;
        height = 0;
        rgba = [];
        if (encoded.IsEmpty)
        {
            return false;
        }
        try
        {
            var image = ImageResult.FromMemory(encoded.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image is null || image.Width <= 0 || image.Height <= 0)
            {
                return false;
            }
            (width, height, rgba) = (image.Width, image.Height, image.Data);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            // The decoder reports bad data with whatever its port of the C code throws.
            return false;
        }
    }

    /// <summary>Encodes RGBA pixels as PNG; the same pixels always give the same bytes.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width} x {height} RGBA pixels need {width * height * 4} bytes, not {rgba.Length}.");
        }
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba.ToArray(), width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>The Base64 text of the texture's PNG encoding.</summary>
    public static string ToBase64(Texture2D texture) => Convert.ToBase64String(texture.EncodeToPNG());

    /// <summary>Decodes Base64 text holding an encoded image into the texture, which takes the image's size; false for bad text or bytes.</summary>
    public static bool LoadBase64(Texture2D texture, string base64)
    {
        var bytes = new byte[base64.Length * 3 / 4 + 3];
        return Convert.TryFromBase64String(base64, bytes, out var written) && texture.LoadImage(bytes.AsSpan(0, written));
    }
}
