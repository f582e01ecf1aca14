using Norvane.Engine.Assets;

namespace Norvane.Engine.Rendering;

/// <summary>A picture held as 8-bit RGBA pixels on the CPU, rows from top to bottom; the backend uploads it to the GPU at its first draw and after each <see cref="Apply"/>.</summary>
/// <remarks>
/// Pixel coordinates count from the top-left corner, as in the texture's image file. A texture of a bundle keeps its
/// image file and decodes it when its pixels are first needed; while nothing has written them, the GPU backend drops
/// them once they are uploaded, and they are decoded again if they are read. So a picture that is loaded but not shown
/// costs only its file, and one that is shown is held once, on the GPU.
/// </remarks>
public sealed class Texture2D : Asset
{
    /// <summary>The kind under which bundles store textures: a PNG file.</summary>
    public const string Kind = "texture";

    private readonly object pixelGate = new();
    private byte[]? pixels;
    // The image file the pixels come from, while they are still its decoding; null once code has written them.
    private byte[]? encoded;
    private FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>Makes a texture of transparent black pixels.</summary>
    public Texture2D(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>Makes a texture over the given RGBA bytes, which it keeps (not copies).</summary>
    public Texture2D(int width, int height, byte[] rgba)
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width} x {height} RGBA pixels need {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        pixels = rgba;
    }

    private Texture2D(int width, int height, byte[] png, string name)
    {
        Width = width;
        Height = height;
        encoded = png;
        Name = name;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            if (filterMode != value)
            {
                filterMode = value;
                Version++;
            }
        }
    }

    /// <summary>Counts changes the GPU copy has to follow; bumped by <see cref="Apply"/> and by any change of size or filter.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, 4 bytes each (R, G, B, A), rows top to bottom; call <see cref="Apply"/> after writing them.</summary>
    public Span<byte> GetRawData() => Writable();

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        var data = Pixels;
        return new Color(data[i] / 255f, data[i + 1] / 255f, data[i + 2] / 255f, data[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        var data = Writable();
        data[i] = ToByte(color.R);
        data[i + 1] = ToByte(color.G);
        data[i + 2] = ToByte(color.B);
        data[i + 3] = ToByte(color.A);
    }

    /// <summary>Marks the CPU pixels as changed, so the GPU copy is uploaded again before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Gives the texture a new size with transparent black pixels.</summary>
    public void Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Replace(new byte[width * height * 4]);
        Version++;
    }

    /// <summary>Replaces the pixels with a decoded image (PNG), taking its size; false, leaving the texture as it was, for bytes that are no image.</summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded)
    {
        if (!ImageCodec.TryDecode(encoded, out var width, out var height, out var rgba))
        {
            return false;
        }
        Width = width;
        Height = height;
        Replace(rgba);
        Version++;
        return true;
    }

    /// <summary>The PNG encoding of the pixels.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Width, Height, Pixels);

    /// <summary>A new texture of the given size drawn from this one with nearest-pixel sampling.</summary>
    public Texture2D Resized(int width, int height)
    {
        CheckSize(width, height);
        var result = new Texture2D(width, height) { Name = Name, filterMode = filterMode };
        var target = result.Pixels;
        var source = Pixels;
        for (var y = 0; y < height; y++)
        {
            // Each target pixel takes the source pixel under its centre.
            var sy = Math.Min(Height - 1, (int)((y + 0.5f) * Height / height));
            for (var x = 0; x < width; x++)
            {
                var sx = Math.Min(Width - 1, (int)((x + 0.5f) * Width / width));
                Buffer.BlockCopy(source, (sy * Width + sx) * 4, target, (y * width + x) * 4, 4);
            }
        }
        return result;
    }

    /// <summary>Copies a rectangle (pixels, top-left origin) of the active render texture into this texture at (destX, destY), clipped to both; call <see cref="Apply"/> to draw the result.</summary>
    public void ReadPixels(RectF source, int destX, int destY)
    {
        var active = RenderTexture.Active ?? throw new InvalidOperationException("ReadPixels needs an active render texture.");
        var frame = EngineHost.Backend.ReadPixels(active);
        var written = Writable();
        var (sx, sy, sw, sh) = ((int)source.X, (int)source.Y, (int)source.Width, (int)source.Height);
        for (var y = 0; y < sh; y++)
        {
            var fy = sy + y;
            var ty = destY + y;
            if (fy < 0 || fy >= active.Height || ty < 0 || ty >= Height)
            {
                continue;
            }
            var from = Math.Max(0, Math.Max(-sx, -destX));
            var to = Math.Min(sw, Math.Min(active.Width - sx, Width - destX));
            if (to > from)
            {
                Buffer.BlockCopy(frame, (fy * active.Width + sx + from) * 4, written, (ty * Width + destX + from) * 4, (to - from) * 4);
            }
        }
    }

    internal static Texture2D Decode(AssetData data) =>
        FromImageFile(data.Bytes, data.Name) ?? throw new InvalidDataException($"The texture '{data.Name}' is not a readable image.");

    /// <summary>A texture of the image file (a PNG), decoded when its pixels are first needed; null for bytes that are no intact image.</summary>
    internal static Texture2D? FromImageFile(byte[] png, string name) =>
        ImageCodec.TryReadSize(png, out var width, out var height) ? new Texture2D(width, height, png, name) : null;

    /// <summary>The pixels, decoded from the image file when they are not held.</summary>
    internal byte[] Pixels
    {
        get
        {
            lock (pixelGate)
            {
                return pixels ??= DecodeImageFile();
            }
        }
    }

    /// <summary>Whether the pixels are in memory now.</summary>
    internal bool HoldsPixels => pixels is not null;

    /// <summary>Drops the pixels when nothing has written them, so that they can be decoded again from the image file; false when they must stay.</summary>
    /// <remarks>Called by a backend once it holds its own copy of the pixels.</remarks>
    internal bool ReleasePixels()
    {
        lock (pixelGate)
        {
            if (encoded is null)
            {
                return false;
            }
            pixels = null;
            return true;
        }
    }

    // Pixels about to be written belong to the texture from then on: the image file no longer holds them.
    private byte[] Writable()
    {
        lock (pixelGate)
        {
            var held = pixels ??= DecodeImageFile();
            encoded = null;
            return held;
        }
    }

    private void Replace(byte[] rgba)
    {
        lock (pixelGate)
        {
            pixels = rgba;
            encoded = null;
        }
    }

    // The file was checked whole when the texture was made, so only a fault inside its compressed data is left to meet.
    private byte[] DecodeImageFile()
    {
        if (SharedImageDecodes.TryDecode(encoded, out var width, out var height, out var rgba) && width == Width && height == Height)
        {
            return rgba;
        }
        EngineHost.Log.Error($"The texture '{Name}' could not be decoded; it is drawn transparent.");
        return new byte[Width * Height * 4];
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} x {Height} texture.");
        }
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is at least 1 x 1 pixels, not {width} x {height}.");
        }
    }
}
