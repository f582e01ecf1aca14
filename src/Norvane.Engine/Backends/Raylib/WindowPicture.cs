using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>
/// Finds the target of a frame whose picture is made only to be copied whole onto the window (the screen's picture), so
/// that its passes can be drawn onto the window itself and the copy left out.
/// </summary>
/// <remarks>
/// On software GL the copy of the screen's picture to the window costs about a fifth of a frame drawn whole. The target
/// keeps its picture between frames for the changed-part redraw, so a frame drawn this way leaves it stale and the next
/// frame has to be drawn whole: the backend does it only while the picture changes all over anyway.
/// </remarks>
internal static class WindowPicture
{
    /// <summary>The target whose passes may be drawn onto the window, or null: the first thing the frame draws on the window
    /// is that target copied over all of it, untinted and at its own size; its first pass clears it to an opaque colour (so
    /// what it holds is opaque, as the window is), as any later pass that clears it does; nothing else reads it and no
    /// pass draws into it after the copy.</summary>
    public static RenderTexture? Find(List<DrawCommand> frame, int width, int height)
    {
        var copy = -1;
        var inPass = false;
        for (var i = 0; i < frame.Count && copy < 0; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.BeginTarget || c.Op == DrawOp.EndTarget)
            {
                inPass = c.Op == DrawOp.BeginTarget;
            }
            else if (!inPass)
            {
                if (c.Op != DrawOp.DrawTarget || !CoversWindow(c, width, height))
                {
                    return null;
                }
                copy = i;
            }
        }
        if (copy < 0)
        {
            return null;
        }
        var target = frame[copy].Target!;
        var passes = 0;
        for (var i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.BeginTarget && c.Target == target)
            {
                // A pass the replay leaves out may be the first: every clear of the picture is to an opaque colour.
                if (i > copy || (passes == 0 || c.Clear) && (!c.Clear || RaylibBackend.ToRl(c.Color).A != 255))
                {
                    return null;
                }
                passes++;
            }
            else if (i != copy && c.Op is DrawOp.DrawTarget or DrawOp.DrawTargetThrough && c.Target == target)
            {
                return null;
            }
        }
        return target;
    }

    private static bool CoversWindow(in DrawCommand c, int width, int height) =>
        c.Target is { } source && source.Width == width && source.Height == height && RaylibBackend.ToRl(c.Color) is { R: 255, G: 255, B: 255, A: 255 }
        && c.Rect == new RectF(0f, 0f, width, height);
}
