using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>
/// Finds, for a frame that differs from the one shown only in some of its quads, the part of each render target that has to be
/// drawn again; the rest of every target still holds what the shown frame drew there.
/// </summary>
/// <remarks>
/// Software GL shades every fragment on the CPU, so a small thing moving on a still stage would otherwise cost a whole stage a
/// frame. A target's region covers the old and the new place of every quad or rectangle that changed in its passes, and what a
/// changed target adds where it is drawn into another. Anything else that changed (commands added or removed, a pass, a mask
/// shape, a glyph, a clip, a picture drawn through a shader from a changed target) asks for the whole frame.
/// </remarks>
internal sealed class FrameDamage
{
    // Bilinear sampling reaches half a pixel past a quad's edge; a rasterised edge rounds either way.
    private const float Margin = 1f;

    // Past this share of its target a region saves too little to be worth a clipped pass.
    private const float MostOfTarget = 0.6f;

    private readonly Dictionary<RenderTexture, RectF> regions = new();
    private readonly List<RenderTexture> read = new();

    /// <summary>The region of each target the frame changes; a target drawn into but absent here is unchanged.</summary>
    public IReadOnlyDictionary<RenderTexture, RectF> Regions => regions;

    /// <summary>The largest share of its target that a region of <see cref="Regions"/> covers, from 0 to 1.</summary>
    public float LargestShare
    {
        get
        {
            var largest = 0f;
            foreach (var (target, region) in regions)
            {
                largest = Math.Max(largest, region.Width * region.Height / ((float)target.Width * target.Height));
            }
            return largest;
        }
    }

    /// <summary>True when drawing the regions of <see cref="Regions"/> again turns the shown frame's picture into this frame's;
    /// false when the whole frame has to be drawn.</summary>
    public bool Find(List<DrawCommand> frame, List<DrawCommand> shown)
    {
        regions.Clear();
        read.Clear();
        if (frame.Count != shown.Count)
        {
            return false;
        }
        RenderTexture? target = null;
        for (var i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            var s = shown[i];
            switch (c.Op)
            {
                case DrawOp.BeginTarget:
                    if (!c.Equals(s))
                    {
                        return false;
                    }
                    target = c.Target;
                    continue;
                case DrawOp.EndTarget:
                    target = null;
                    continue;
            }
            var alike = c.LooksLike(s);
            if (c.Op is DrawOp.DrawTarget or DrawOp.DrawTargetThrough && c.Target is { } source)
            {
                if (!read.Contains(source))
                {
                    read.Add(source);
                }
                if (alike && target is not null && regions.TryGetValue(source, out var changed))
                {
                    // A shader may take any pixel of its source to any place: the whole picture changes.
                    if (c.Op == DrawOp.DrawTargetThrough || !Add(target, Mapped(changed, source, c.Rect)))
                    {
                        return false;
                    }
                }
            }
            // The screen's own commands are drawn whole every frame that is drawn at all.
            if (alike || target is null)
            {
                continue;
            }
            if (c.Op != s.Op)
            {
                return false;
            }
            var added = c.Op switch
            {
                DrawOp.Quad => Add(target, Bounds(c.Quad)) && Add(target, Bounds(s.Quad)),
                DrawOp.FillRect or DrawOp.DrawTarget => Add(target, c.Rect) && Add(target, s.Rect),
                _ => false,
            };
            if (!added)
            {
                return false;
            }
        }
        return true;
    }

    private static RectF Bounds(in SpriteQuad q)
    {
        var min = Vector2.Min(Vector2.Min(q.TopLeft, q.TopRight), Vector2.Min(q.BottomLeft, q.BottomRight));
        var max = Vector2.Max(Vector2.Max(q.TopLeft, q.TopRight), Vector2.Max(q.BottomLeft, q.BottomRight));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static RectF Mapped(RectF r, RenderTexture source, RectF destination)
    {
        var sx = destination.Width / source.Width;
        var sy = destination.Height / source.Height;
        return new RectF(destination.X + r.X * sx, destination.Y + r.Y * sy, r.Width * sx, r.Height * sy);
    }

    // False when the target was already drawn from earlier in the frame (what was taken from it then changes too), or when
    // the region grows past most of the target.
    private bool Add(RenderTexture target, RectF r)
    {
        if (read.Contains(target))
        {
            return false;
        }
        var x0 = Math.Max(0f, MathF.Floor(r.X - Margin));
        var y0 = Math.Max(0f, MathF.Floor(r.Y - Margin));
        var x1 = Math.Min(target.Width, MathF.Ceiling(r.XMax + Margin));
        var y1 = Math.Min(target.Height, MathF.Ceiling(r.YMax + Margin));
        if (x1 <= x0 || y1 <= y0)
        {
            return true;
        }
        if (regions.TryGetValue(target, out var had))
        {
            x0 = Math.Min(x0, had.X);
            y0 = Math.Min(y0, had.Y);
            x1 = Math.Max(x1, had.XMax);
            y1 = Math.Max(y1, had.YMax);
        }
        regions[target] = new RectF(x0, y0, x1 - x0, y1 - y0);
        return (x1 - x0) * (y1 - y0) <= MostOfTarget * target.Width * target.Height;
    }
}
