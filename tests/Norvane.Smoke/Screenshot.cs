using System.Buffers.Binary;
using StbImageWriteSharp;

namespace Norvane.Smoke;

/// <summary>An RGB picture of the screen, read from the X window dump format.</summary>
public sealed class Screenshot
{
    private Screenshot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgb { get; }

    public static Screenshot FromXwd(byte[] data)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(index * 4, 4));
        var headerSize = (int)Field(0);
        var width = (int)Field(4);
        var height = (int)Field(5);
        var byteOrder = Field(7);
        var bitsPerPixel = (int)Field(11);
        var bytesPerLine = (int)Field(12);
        var colours = (int)Field(19);
        if (bitsPerPixel != 32 && bitsPerPixel != 24)
        {
            throw new InvalidDataException($"Unsupported screen depth: {bitsPerPixel} bits per pixel.");
        }
        var start = headerSize + colours * 12;
        var step = bitsPerPixel / 8;
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = start + y * bytesPerLine + x * step;
                var o = (y * width + x) * 3;
                // Least significant byte first means blue, green, red in memory.
                if (byteOrder == 0)
                {
                    rgb[o] = data[p + 2];
                    rgb[o + 1] = data[p + 1];
                    rgb[o + 2] = data[p];
                }
                else
                {
                    rgb[o] = data[p + step - 3];
                    rgb[o + 1] = data[p + step - 2];
                    rgb[o + 2] = data[p + step - 1];
                }
            }
        }
        return new Screenshot(width, height, rgb);
    }

    /// <summary>How many distinct colours a region holds; a blank picture has one.</summary>
    public int DistinctColours(int x, int y, int width, int height)
    {
        var seen = new HashSet<int>();
        for (var j = y; j < y + height; j++)
        {
            for (var i = x; i < x + width; i++)
            {
                var o = (j * Width + i) * 3;
                seen.Add((Rgb[o] << 16) | (Rgb[o + 1] << 8) | Rgb[o + 2]);
            }
        }
        return seen.Count;
    }

    /// <summary>The mean of red, green and blue over a region, 0 to 255.</summary>
    public double MeanBrightness(int x, int y, int width, int height)
    {
        long sum = 0;
        for (var j = y; j < y + height; j++)
        {
            for (var i = x; i < x + width; i++)
            {
                var o = (j * Width + i) * 3;
                sum += Rgb[o] + Rgb[o + 1] + Rgb[o + 2];
            }
        }
        return sum / (3.0 * width * height);
    }

    /// <summary>How many pixels of a region are brighter than the threshold (the mean of red, green and blue).</summary>
    public int BrightPixels(int x, int y, int width, int height, int threshold)
    {
        var count = 0;
        for (var j = y; j < y + height; j++)
        {
            for (var i = x; i < x + width; i++)
            {
                var o = (j * Width + i) * 3;
                if (Rgb[o] + Rgb[o + 1] + Rgb[o + 2] > threshold * 3)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>The mean absolute difference of the channels of two pictures over a region, 0 to 255.</summary>
    public double Difference(Screenshot other, int x, int y, int width, int height)
    {
        long sum = 0;
        for (var j = y; j < y + height; j++)
        {
            for (var i = x; i < x + width; i++)
            {
                var o = (j * Width + i) * 3;
                sum += Math.Abs(Rgb[o] - other.Rgb[o]) + Math.Abs(Rgb[o + 1] - other.Rgb[o + 1]) + Math.Abs(Rgb[o + 2] - other.Rgb[o + 2]);
            }
        }
        return sum / (3.0 * width * height);
    }

    /// <summary>The mean red, green and blue over a region, each 0 to 255.</summary>
    public (double R, double G, double B) MeanColour(int x, int y, int width, int height)
    {
        long r = 0, g = 0, b = 0;
        for (var j = y; j < y + height; j++)
        {
            for (var i = x; i < x + width; i++)
            {
                var o = (j * Width + i) * 3;
                r += Rgb[o];
                g += Rgb[o + 1];
                b += Rgb[o + 2];
            }
        }
        double n = width * height;
        return (r / n, g / n, b / n);
    }

    /// <summary>How many pixels of the whole picture match, and their centre; (0, 0, 0) when none does.</summary>
    public (int Count, int X, int Y) Find(Func<byte, byte, byte, bool> match)
    {
        long count = 0, sx = 0, sy = 0;
        for (var j = 0; j < Height; j++)
        {
            for (var i = 0; i < Width; i++)
            {
                var o = (j * Width + i) * 3;
                if (match(Rgb[o], Rgb[o + 1], Rgb[o + 2]))
                {
                    count++;
                    sx += i;
                    sy += j;
                }
            }
        }
        return count == 0 ? (0, 0, 0) : ((int)count, (int)(sx / count), (int)(sy / count));
    }

    public void SavePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        new ImageWriter().WritePng(Rgb, Width, Height, ColorComponents.RedGreenBlue, file);
    }
}
