using Norvane.Engine.Assets;

namespace Norvane.Engine.Rendering;

/// <summary>A picture the GPU draws into, which cameras target and which is read back with <see cref="Texture2D"/>'s ReadPixels.</summary>
/// <remarks>The backend makes its GPU target at first use; the headless backend keeps the pixels on the CPU instead.</remarks>
public sealed class RenderTexture : Asset
{
    // A released temporary not taken again within this many frames is destroyed, so an effect's targets go once it is over.
    private const int IdleFrames = 120;

    private static readonly List<(RenderTexture Texture, int ReleasedAt)> pool = new();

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
            var candidate = pool[i].Texture;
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
        if (texture.IsAlive && !IsPooled(texture))
        {
            pool.Add((texture, EngineHost.Clock.FrameCount));
        }
    }

    private static bool IsPooled(RenderTexture texture)
    {
        foreach (var entry in pool)
        {
            if (entry.Texture == texture)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Destroys the released temporaries that no frame has taken for a while.</summary>
    /// <remarks>Once a frame, after it is drawn.</remarks>
    internal static void DestroyIdleTemporaries()
    {
        var frame = EngineHost.Clock.FrameCount;
        for (var i = pool.Count - 1; i >= 0; i--)
        {
            var (texture, releasedAt) = pool[i];
            if (!texture.IsAlive || frame - releasedAt > IdleFrames)
            {
                pool.RemoveAt(i);
                Destroy(texture);
            }
        }
    }
}
