using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>
/// Finds the commands of a frame whose drawing nobody sees, which the replay leaves out: a target pass that a later pass clears
/// whole before anything draws from it (the stage's camera under a scene whose own camera clears the screen), and the quads
/// and rectangles of a pass drawn before a quad that covers its whole target with an opaque picture (a backdrop over the stage),
/// and the clear of a pass that such a quad, or an opaque picture stretched over the whole target, covers. Quads under opaque
/// bands across the target from its top or its foot (letterbox bars) are cut to the rows left showing, or left out inside them.
/// </summary>
/// <remarks>
/// Software GL shades every pixel of every layer on the CPU, so a layer nobody sees costs as much as one on top. Every target
/// keeps its picture past the frame (the next frame may draw only its changed parts, a capture may read it), so a pass counts
/// as seen unless it is overwritten within the frame; a pass left out reads nothing, so what only it drew from is not seen
/// through it either. Masks, clips and glyphs are always replayed: later draws depend on them.
/// </remarks>
internal sealed class UnseenDraws
{
    private readonly List<int> starts = new();
    private readonly List<bool> unseen = new();
    private readonly List<(float Top, float Bottom)?> showing = new();
    private readonly List<bool> clearUnseen = new();
    private readonly List<bool> clipped = new();
    private readonly List<bool> opaqueSource = new();
    private readonly HashSet<RenderTexture> opaque = new();
    private readonly HashSet<RenderTexture> overwritten = new();

    /// <summary>True when the command at the index is left out (as of the last <see cref="Find"/>).</summary>
    public bool Skips(int index) => unseen[index];

    /// <summary>True when the pass begun at the index clears its target under a draw that covers all of it, so the clear
    /// itself shows nowhere (as of the last <see cref="Find"/>).</summary>
    public bool SkipsClear(int index) => clearUnseen[index];

    /// <summary>Finds the unseen commands of the frame.</summary>
    /// <param name="frame">The frame's commands.</param>
    /// <param name="hides">The rows of its target a quad hides all that was drawn before it in (from the first to the one
    /// past the last), or null for none.</param>
    public void Find(List<DrawCommand> frame, Func<SpriteQuad, RenderTexture, (int Top, int Bottom)?> hides)
    {
        unseen.Clear();
        showing.Clear();
        clearUnseen.Clear();
        clipped.Clear();
        opaqueSource.Clear();
        starts.Clear();
        overwritten.Clear();
        opaque.Clear();
        // Where each command's pass begins, so the walk back can take a pass whole; which draws are inside a clip; and which
        // pictures drawn from are opaque then, as the renderer counts them: cleared this frame to an opaque colour.
        var begin = -1;
        var clips = 0;
        for (var i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.BeginTarget)
            {
                begin = i;
                if (c.Clear && RaylibBackend.ToRl(c.Color).A == 255)
                {
                    opaque.Add(c.Target!);
                }
                else if (c.Clear)
                {
                    opaque.Remove(c.Target!);
                }
            }
            clips += c.Op == DrawOp.ClipPush ? 1 : c.Op == DrawOp.ClipPop && clips > 0 ? -1 : 0;
            starts.Add(begin);
            unseen.Add(false);
            showing.Add(null);
            clearUnseen.Add(false);
            clipped.Add(clips > 0);
            opaqueSource.Add(c.Op == DrawOp.DrawTarget && c.Target is { } source && opaque.Contains(source));
            if (c.Op == DrawOp.EndTarget)
            {
                begin = -1;
            }
        }
        for (var i = frame.Count - 1; i >= 0; i--)
        {
            var c = frame[i];
            if (c.Op != DrawOp.EndTarget || starts[i] < 0)
            {
                Read(c);
                continue;
            }
            var start = starts[i];
            var target = frame[start].Target!;
            if (overwritten.Contains(target))
            {
                for (var j = start; j <= i; j++)
                {
                    unseen[j] = true;
                }
            }
            else
            {
                FindCovered(frame, start, i, target, hides);
                if (frame[start].Clear)
                {
                    overwritten.Add(target);
                }
            }
            i = start;
        }
    }

    // Walks a seen pass back: the opaque bands met from the top and from the foot hide those rows of the draws before them,
    // and once they meet, the draws before them whole, which then read nothing either, and the pass's clear. A draw inside a
    // clip covers only the clip.
    private void FindCovered(List<DrawCommand> frame, int start, int end, RenderTexture target, Func<SpriteQuad, RenderTexture, (int Top, int Bottom)?> hides)
    {
        var top = 0f;
        var bottom = (float)target.Height;
        for (var j = end - 1; j > start; j--)
        {
            var c = frame[j];
            if (c.Op is DrawOp.Quad or DrawOp.FillRect or DrawOp.DrawTarget or DrawOp.DrawTargetThrough
                && (top >= bottom || c.Op == DrawOp.Quad && Within(c.Quad, top, bottom)))
            {
                unseen[j] = true;
                continue;
            }
            Read(c);
            if (c.Op == DrawOp.Quad && (top > 0f || bottom < target.Height))
            {
                showing[j] = (top, bottom);
            }
            var rows = clipped[j] ? null : c.Op == DrawOp.Quad ? hides(c.Quad, target) : CoversWithPicture(c, j, target) ? (0, target.Height) : null;
            if (rows is var (from, to))
            {
                if (from <= top)
                {
                    top = Math.Max(top, to);
                }
                if (to >= bottom)
                {
                    bottom = Math.Min(bottom, from);
                }
            }
        }
        clearUnseen[start] = top >= bottom && frame[start].Clear;
    }

    // A quad all of whose corners lie in the hidden rows above the top or below the bottom.
    private static bool Within(in SpriteQuad quad, float top, float bottom)
    {
        var y0 = Math.Min(Math.Min(quad.TopLeft.Y, quad.TopRight.Y), Math.Min(quad.BottomLeft.Y, quad.BottomRight.Y));
        var y1 = Math.Max(Math.Max(quad.TopLeft.Y, quad.TopRight.Y), Math.Max(quad.BottomLeft.Y, quad.BottomRight.Y));
        return y1 <= top || y0 >= bottom;
    }

    /// <summary>The command as it is replayed (as of the last <see cref="Find"/>): an upright quad cut to the rows a later
    /// opaque band across its target leaves showing, so the rows under a letterbox bar are not shaded only to be drawn over.</summary>
    public DrawCommand Shown(in DrawCommand c, int index)
    {
        if (showing[index] is not var (top, bottom) || c.Op != DrawOp.Quad || c.Quad is not { Uv: { Height: > 0f } uv } quad || !RaylibRenderer.Upright(quad))
        {
            return c;
        }
        var y0 = quad.TopLeft.Y;
        var y1 = quad.BottomLeft.Y;
        var from = Math.Clamp(top, Math.Min(y0, y1), Math.Max(y0, y1));
        var to = Math.Clamp(bottom, Math.Min(y0, y1), Math.Max(y0, y1));
        if (from == Math.Min(y0, y1) && to == Math.Max(y0, y1))
        {
            return c;
        }
        // The picture's rows follow the quad's from its top edge to its foot (upside down when the foot is above).
        float V(float y) => uv.Y + uv.Height * ((y - y0) / (y1 - y0));
        var (first, last) = y0 <= y1 ? (from, to) : (to, from);
        var v0 = V(first);
        var v1 = V(last);
        return c with
        {
            Quad = quad with
            {
                Uv = new RectF(uv.X, v0, uv.Width, v1 - v0),
                TopLeft = quad.TopLeft with { Y = first },
                TopRight = quad.TopRight with { Y = first },
                BottomRight = quad.BottomRight with { Y = last },
                BottomLeft = quad.BottomLeft with { Y = last },
            },
        };
    }

    // An opaque picture stretched over the whole target (the world drawn at half size under the interface) hides it as an
    // opaque quad does.
    private bool CoversWithPicture(in DrawCommand c, int index, RenderTexture target) =>
        opaqueSource[index] && c.Target != target && RaylibBackend.ToRl(c.Color).A == 255
        && c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.XMax >= target.Width && c.Rect.YMax >= target.Height;

    private void Read(in DrawCommand c)
    {
        if (c.Op is DrawOp.DrawTarget or DrawOp.DrawTargetThrough && c.Target is { } source)
        {
            overwritten.Remove(source);
        }
    }
}
