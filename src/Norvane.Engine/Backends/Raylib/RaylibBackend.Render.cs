/*
 * Turns target passes, quads and masks into draw commands that are replayed later through the
 * renderer. Within a frame they join the frame's list, which EndFrame compares with the shown one
 * and replays if needed. A pass opened outside a frame collects in its own list and is drawn when
 * EndTarget closes it. Passes do not nest, and each BeginTarget needs its EndTarget.
 */
using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>The backend's render-texture, quad and mask drawing: recorded with the frame, or drawn at once outside one.</summary>
public sealed partial class RaylibBackend
{
    public void BeginTarget(RenderTexture target, Color? clear)
    {
        if (pass is not null)
        {
            throw new InvalidOperationException("A target pass is already open.");
        }
        // Set before recording, because Record looks at it to choose the list.
        pass = target;
        Record(DrawCommand.Begin(target, clear));
    }

    public void EndTarget()
    {
        var ended = pass ?? throw new InvalidOperationException("No target pass is open.");
        // Recorded while the pass is still set, or outside a frame the end would land in the
        // frame's list.
        Record(DrawCommand.End());
        pass = null;
        if (inFrame || !open)
        {
            return;
        }
        // Outside a frame the pass is drawn now, so that it can be read back at once.
        font.Upload();
        renderer.BeginReplay(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        foreach (var c in immediate)
        {
            Replay(c, clearSeen: true);
        }
        immediate.Clear();
        ended.ContentVersion++;
        // A target drawn outside the frames no longer holds what the shown frame drew there.
        lastWhole = double.NegativeInfinity;
    }

    public void DrawQuad(in SpriteQuad quad)
    {
        if (!DrawCommand.Invisible(quad))
        {
            Record(DrawCommand.Draw(quad));
        }
    }

    public void BeginMask() => Record(DrawCommand.BeginMask());

    public void DrawMaskQuad(in SpriteQuad quad, float alphaCutoff) => Record(DrawCommand.Mask(quad, alphaCutoff));

    public void EndMask() => Record(DrawCommand.EndMask());

    public void DrawRenderTexture(RenderTexture source, RectF destination, Color tint) => Record(DrawCommand.Show(source, destination, tint));

    public void DrawRenderTexture(RenderTexture source, RectF destination, Material material) => Record(DrawCommand.ShowThrough(source, destination, material));

    /// <summary>
    /// Reads what has been drawn so far: a pass recorded in the current frame is not there until
    /// EndFrame replays it. Before the window opens the result is zeros, four bytes a pixel, so 2
    /// by 3 gives 24.
    /// </summary>
    public byte[] ReadPixels(RenderTexture source) =>
        open ? renderer.Read(source) : new byte[source.Width * source.Height * 4];

    private void Record(in DrawCommand command)
    {
        if (!inFrame && pass is not null)
        {
            immediate.Add(command);
        }
        else
        {
            // With neither a frame nor a pass open, the command also lands here, and the next
            // BeginFrame discards it.
            frame.Add(command);
        }
    }

    private void ReplayRender(in DrawCommand c, bool clearSeen)
    {
        switch (c.Op)
        {
            case DrawOp.BeginTarget:
                renderer.BeginTarget(c.Target!, c.Clear, c.Color, clearSeen);
                break;
            case DrawOp.EndTarget:
                renderer.EndTarget(Rl.GetScreenWidth(), Rl.GetScreenHeight());
                break;
            case DrawOp.Quad:
                renderer.Quad(c.Quad);
                break;
            case DrawOp.BeginMask:
                renderer.BeginMask();
                break;
            case DrawOp.MaskQuad:
                // A mask quad's Size carries its alpha cutoff.
                renderer.MaskQuad(c.Quad, c.Size);
                break;
            case DrawOp.EndMask:
                renderer.EndMask();
                break;
            case DrawOp.DrawTarget:
                renderer.DrawTarget(c.Target!, c.Rect, c.Color);
                break;
            case DrawOp.DrawTargetThrough:
                renderer.DrawTargetThrough(c.Target!, c.Rect, c.Material!);
                break;
        }
    }
}
