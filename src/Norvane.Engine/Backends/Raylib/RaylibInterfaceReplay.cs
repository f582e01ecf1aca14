using System.Numerics;
using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Replays the interface's recorded draw calls: glyphs and nested clip rectangles.</summary>
internal sealed class RaylibInterfaceReplay
{
    private readonly RaylibFont font;
    private readonly List<RectF> clips = new();

    public RaylibInterfaceReplay(RaylibFont font)
    {
        this.font = font;
    }

    /// <summary>Starts a frame's replay with no clip in force.</summary>
    public void Begin() => clips.Clear();

    /// <summary>Ends a frame's replay, lifting a clip left open.</summary>
    public void End()
    {
        if (clips.Count > 0)
        {
            Rl.EndScissorMode();
            clips.Clear();
        }
    }

    /// <summary>Replays a glyph or a clip; a clip stays inside the region of the target being drawn again, when there is one.</summary>
    public void Replay(in DrawCommand c, RectF? region)
    {
        switch (c.Op)
        {
            case DrawOp.Glyph:
                font.Draw(c.Interface.Codepoint, c.Size, new Vector2(c.Rect.X, c.Rect.Y), c.Interface.Transform, RaylibBackend.ToRl(c.Color));
                break;
            case DrawOp.ClipPush:
                clips.Add(clips.Count == 0 ? c.Rect : Intersect(clips[^1], c.Rect));
                Scissor(clips[^1], region);
                break;
            case DrawOp.ClipPop:
                if (clips.Count == 0)
                {
                    break;
                }
                clips.RemoveAt(clips.Count - 1);
                if (clips.Count > 0)
                {
                    Scissor(clips[^1], region);
                }
                else if (region is { } r)
                {
                    RaylibRenderer.Clip(r);
                }
                else
                {
                    Rl.EndScissorMode();
                }
                break;
        }
    }

    private static void Scissor(RectF clip, RectF? region) => RaylibRenderer.Clip(region is { } r ? Intersect(r, clip) : clip);

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        return new RectF(x, y, Math.Max(0f, Math.Min(a.XMax, b.XMax) - x), Math.Max(0f, Math.Min(a.YMax, b.YMax) - y));
    }
}
