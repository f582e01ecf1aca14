using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Where a frame's interface lies over a smaller picture of the world stretched over the screen's picture.</summary>
/// <param name="Stretch">The index of the stretch.</param>
/// <param name="End">The index past the last command of the interface.</param>
/// <param name="Picture">The screen's picture both are drawn into.</param>
internal readonly record struct InterfaceSpan(int Stretch, int End, RenderTexture Picture);

/// <summary>
/// The interface drawn over the world's half-size picture, kept as a picture of its own while it stays the same, so that a
/// frame of a world changing all over composes the world's stretch and the kept picture in one pass over the interface's rows.
/// </summary>
/// <remarks>
/// On software GL drawing the interface's quads and glyphs over the world costs about what a shader pass over their rows
/// costs that samples the world and the kept picture at once, so composing saves the stretch there. The picture is drawn
/// from clear with "over" blending, which leaves its colours weighed by alpha: composed the same way, it gives the pixels
/// drawing the interface over the world gave, within one 8-bit step where its edges are translucent.
/// </remarks>
internal sealed class KeptInterface
{
    // How far a glyph's picture may reach from its pen, in glyph sizes: well past any glyph's advance and line height.
    private const float GlyphReach = 2f;

    // Drawing the kept picture costs about what four composed frames save, so an interface that changes every frame or two
    // (a line's text revealing) is not kept: it is kept once it has looked the same on this many shown frames in a row.
    internal const int StillFrames = 3;

    private readonly List<DrawCommand> drawn = new();
    private RenderTexture? drawnInto;
    private int still;

    /// <summary>The rows of the picture the kept interface drew in, across its width: none of it outside, and its edges on even rows.</summary>
    public RectF Area { get; private set; }

    /// <summary>The interface of the frame, or null: after a picture of the world, smaller than the screen's picture and
    /// sampled bilinearly, stretched untinted over the whole of it, the frame draws only quads, rectangles, text, glyphs and
    /// balanced clips into that picture (in passes that do not clear it) before it draws anything elsewhere, and at least one
    /// of them shows something.</summary>
    public static InterfaceSpan? Find(List<DrawCommand> frame)
    {
        RenderTexture? pass = null;
        for (var i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.BeginTarget)
            {
                pass = c.Target;
            }
            else if (c.Op == DrawOp.EndTarget)
            {
                pass = null;
            }
            else if (pass is not null && IsStretch(c, pass))
            {
                return After(frame, i, pass);
            }
        }
        return null;
    }

    /// <summary>True when the kept picture holds what the frame's interface draws.</summary>
    public bool Holds(List<DrawCommand> frame, in InterfaceSpan span) =>
        drawnInto == span.Picture && Same(frame, span, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(drawn));

    /// <summary>True when the kept picture should be drawn for the frame (it does not hold its interface): its interface
    /// looks as the one of the frame shown before did (<see cref="DrawCommand.LooksLike"/>), for the
    /// <see cref="StillFrames"/>th frame in a row.</summary>
    public bool Due(List<DrawCommand> frame, in InterfaceSpan span, List<DrawCommand> shown)
    {
        var same = Find(shown) is { } before && before.Picture == span.Picture
            && Same(frame, span, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shown)[(before.Stretch + 1)..before.End]);
        still = same ? still + 1 : 0;
        return still >= StillFrames;
    }

    /// <summary>Notes the interface the kept picture now holds, and the rows it drew in.</summary>
    public void Drawn(List<DrawCommand> frame, in InterfaceSpan span)
    {
        drawn.Clear();
        drawn.AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame)[(span.Stretch + 1)..span.End]);
        drawnInto = span.Picture;
        var (top, bottom) = (float.MaxValue, float.MinValue);
        foreach (var c in drawn)
        {
            if (Extent(c, span.Picture) is { } e)
            {
                (top, bottom) = (Math.Min(top, e.Y), Math.Max(bottom, e.YMax));
            }
        }
        var height = span.Picture.Height;
        top = Math.Clamp(MathF.Floor(top / 2f) * 2f, 0f, height);
        // A picture of odd height ends on its last row.
        bottom = Math.Clamp(MathF.Ceiling(bottom / 2f) * 2f, 0f, height);
        Area = bottom > top ? new RectF(0f, top, span.Picture.Width, bottom - top) : default;
    }

    /// <summary>Marks the kept picture as holding nothing known, so the next interface is drawn into it again.</summary>
    public void Forget()
    {
        drawn.Clear();
        Area = default;
        drawnInto = null;
    }

    /// <summary>True for a command of the interface's span that draws into the kept picture (every one but its passes' bounds).</summary>
    public static bool DrawsInterface(in DrawCommand c) => c.Op is not (DrawOp.BeginTarget or DrawOp.EndTarget);

    private static bool Same(List<DrawCommand> frame, in InterfaceSpan span, ReadOnlySpan<DrawCommand> other)
    {
        if (other.Length != span.End - span.Stretch - 1)
        {
            return false;
        }
        for (var i = 0; i < other.Length; i++)
        {
            if (!frame[span.Stretch + 1 + i].LooksLike(other[i]))
            {
                return false;
            }
        }
        return true;
    }

    // The part of the target a command may draw in; null for none.
    private static RectF? Extent(in DrawCommand c, RenderTexture picture)
    {
        switch (c.Op)
        {
            case DrawOp.Quad:
                var q = c.Quad;
                return Around(q.TopLeft, q.TopRight, q.BottomRight, q.BottomLeft);
            case DrawOp.FillRect:
                return c.Rect;
            case DrawOp.Glyph:
                var t = c.Interface.Transform;
                var reach = c.Size * GlyphReach;
                var (x0, y0, x1, y1) = (c.Rect.X - reach, c.Rect.Y - reach, c.Rect.X + reach, c.Rect.Y + reach);
                return Around(Vector2.Transform(new(x0, y0), t), Vector2.Transform(new(x1, y0), t), Vector2.Transform(new(x1, y1), t), Vector2.Transform(new(x0, y1), t));
            case DrawOp.Text:
                // Its width is the font's to tell.
                return new RectF(0f, 0f, picture.Width, picture.Height);
            default:
                return null;
        }
    }

    private static RectF Around(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static InterfaceSpan? After(List<DrawCommand> frame, int stretch, RenderTexture picture)
    {
        var inPass = true;
        var clips = 0;
        var shows = false;
        var end = frame.Count;
        for (var i = stretch + 1; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.EndTarget)
            {
                inPass = false;
            }
            else if (c.Op == DrawOp.BeginTarget && !inPass && c.Target == picture && !c.Clear)
            {
                inPass = true;
            }
            else if (!inPass)
            {
                end = i;
                break;
            }
            else if (c.Op == DrawOp.ClipPush)
            {
                clips++;
            }
            else if (c.Op == DrawOp.ClipPop)
            {
                if (--clips < 0)
                {
                    return null;
                }
            }
            else if (c.Op is DrawOp.Glyph or DrawOp.FillRect or DrawOp.Text || c.Op == DrawOp.Quad && c.Quad.Mask == SpriteMaskInteraction.None)
            {
                shows = true;
            }
            else
            {
                // A mask, a picture drawn from or a pass that clears: more than a kept picture of the interface can stand for.
                return null;
            }
        }
        return inPass || clips != 0 || !shows ? null : new InterfaceSpan(stretch, end, picture);
    }

    private static bool IsStretch(in DrawCommand c, RenderTexture pass) =>
        c.Op == DrawOp.DrawTarget && c.Target is { } world && world != pass && world.FilterMode == FilterMode.Bilinear
        && (world.Width < pass.Width || world.Height < pass.Height) && c.Rect == new RectF(0f, 0f, pass.Width, pass.Height)
        && RaylibBackend.ToRl(c.Color) is { R: 255, G: 255, B: 255, A: 255 };
}
