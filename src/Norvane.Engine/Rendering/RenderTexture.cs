using Norvane.Engine.Assets;

namespace Norvane.Engine.Rendering;

/// <summary>A picture the GPU draws into, which cameras target and which is read back with <see cref="Texture2D"/>'s ReadPixels.</summary>
/// <remarks>The backend makes its GPU target at first use; the headless backend keeps the pixels on the CPU instead.</remarks>
public sealed class RenderTexture : Asset
{
    private static readonly List<RenderTexture> pool = new();

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture is at least 1 x 1 pixels, not {width} x {height}.");
        }
        Width = width;
        Height = height;
    }

    /// <summary>The render texture that reads go to; null for none.</summary>
    public static RenderTexture? Active { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Counts the times something was drawn into it, so a frame that shows it sees new content.</summary>
    public int ContentVersion { get; internal set; }

    /// <summary>A render texture of the size from the pool of released ones, or a new one.</summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        for (var i = 0; i < pool.Count; i++)
        {
            var candidate = pool[i];
            if (candidate.Width == width && candidate.Height == height && candidate.IsAlive)
            {
                pool.RemoveAt(i);
                return candidate;
            }
        }
        return new RenderTexture(width, height) { Name = "Temporary" };
    }

    /// <summary>Gives a temporary render texture back to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture texture)
    {
        if (Active == texture)
        {
            Active = null;
        }
        if (texture.IsAlive && !pool.Contains(texture))
        {
            pool.Add(texture);
        }
    }
}
