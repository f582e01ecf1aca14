using System.Collections;

namespace Norvane.Smoke;

/// <summary>The bright pixels of a region, as text drawn light on a dark ground leaves them; two masks tell lines apart.</summary>
public sealed class TextMask
{
    // Anti-aliased edges flicker by a pixel or two between grabs of one line; a different line moves hundreds.
    private const int MinimumDifference = 24;

    private readonly BitArray bits;

    public TextMask(Screenshot shot, int x, int y, int width, int height, int threshold)
    {
        bits = new BitArray(width * height);
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                var o = ((y + j) * shot.Width + x + i) * 3;
                if (shot.Rgb[o] + shot.Rgb[o + 1] + shot.Rgb[o + 2] > threshold * 3)
                {
                    bits[j * width + i] = true;
                    Count++;
                }
            }
        }
    }

    /// <summary>How many pixels are lit.</summary>
    public int Count { get; }

    /// <summary>True when the other mask lights (nearly) every pixel this one does: the same text, or more of it.</summary>
    public bool IsWithin(TextMask other)
    {
        var missing = new BitArray(bits).And(new BitArray(other.bits).Not());
        return Lit(missing) <= Math.Max(MinimumDifference, Count / 50);
    }

    /// <summary>True when the other mask holds other text: more pixels differ than a line's own edges do between grabs.</summary>
    public bool Differs(TextMask other)
    {
        return Lit(new BitArray(bits).Xor(other.bits)) > Math.Max(MinimumDifference, Math.Max(Count, other.Count) / 50);
    }

    private static int Lit(BitArray bits)
    {
        var count = 0;
        for (var i = 0; i < bits.Length; i++)
        {
            count += bits[i] ? 1 : 0;
        }
        return count;
    }
}
