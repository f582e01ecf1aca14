using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>What a frame does with the kept layers of its changing pass.</summary>
internal enum LayerUse
{
    /// <summary>The frame is drawn as recorded.</summary>
    None,

    /// <summary>The frame is drawn as recorded, and the pass's still layers are kept on the way.</summary>
    Keep,

    /// <summary>The pass starts from its kept layers under the change and ends with those over it; only the change is drawn.</summary>
    Reuse,
}

/// <summary>
/// For a frame whose changes all lie in one stretch of one target pass, keeps the target's picture as it stood before the
/// stretch (<see cref="Under"/>) and what the rest of the pass and the passes that go on drawing over the target after it
/// draw (<see cref="Over"/>, on a clear picture), so that while only that stretch keeps changing a frame draws it between
/// a copy and one blended picture.
/// </summary>
/// <remarks>
/// Software GL shades every layer's pixels on the CPU: a full-screen animation under still characters and a dialogue box
/// otherwise redrew all of them each frame. Drawn on a clear picture with the passes' blending, the layers over the change
/// hold their colour already weighted by their alpha, so drawing them with (one, one minus alpha) gives what drawing them
/// one by one gives. Passes of the target before the changing one are covered by <see cref="Under"/> and not drawn again.
/// The pass up to the end of the stretch may hold no mask (the mask state would start wrong), no clip may be open across
/// the stretch's ends, and the target's passes read no other target, whose picture could change without a command of
/// theirs changing.
/// </remarks>
internal sealed class LayerCache
{
    private const double KeptSeconds = 2.0;

    private readonly List<DrawCommand> kept = new();
    private double lastUsed;

    /// <summary>The target whose layers are kept; null while none are.</summary>
    public RenderTexture? Target { get; private set; }

    /// <summary>The index of the changing pass's <see cref="DrawOp.BeginTarget"/>.</summary>
    public int Pass { get; private set; }

    /// <summary>The first and last command of the changing stretch.</summary>
    public int First { get; private set; }

    public int Last { get; private set; }

    /// <summary>The index of the <see cref="DrawOp.EndTarget"/> of the last pass drawing over the change.</summary>
    public int End { get; private set; }

    /// <summary>Whether the target's first pass of the kept frame cleared it to an opaque colour.</summary>
    public bool Opaque { get; private set; }

    public RenderTexture? Under { get; private set; }

    public RenderTexture? Over { get; private set; }

    /// <summary>Decides how this frame, which differs from the shown one, is drawn; <see cref="LayerUse.Keep"/> makes the
    /// pictures it needs.</summary>
    public LayerUse Plan(List<DrawCommand> frame, List<DrawCommand> shown, double now)
    {
        if (Target is not null && Fits(frame, Target, Pass, First, Last, End) && frame.Count == kept.Count && StillAlike(frame))
        {
            lastUsed = now;
            return LayerUse.Reuse;
        }
        if (!Changed(frame, shown, out var pass, out var first, out var last, out var end))
        {
            Drop();
            return LayerUse.None;
        }
        var target = frame[pass].Target!;
        if (!Fits(frame, target, pass, first, last, end))
        {
            Drop();
            return LayerUse.None;
        }
        if (Under is null || Under.Width != target.Width || Under.Height != target.Height || !Under.IsAlive || Over is not { IsAlive: true })
        {
            Release();
            Under = new RenderTexture(target.Width, target.Height) { Name = "KeptUnder", FilterMode = FilterMode.Point };
            Over = new RenderTexture(target.Width, target.Height) { Name = "KeptOver", FilterMode = FilterMode.Point };
        }
        Target = target;
        (Pass, First, Last, End) = (pass, first, last, end);
        Opaque = FirstPassClearsOpaque(frame, target);
        kept.Clear();
        kept.AddRange(frame);
        lastUsed = now;
        return LayerUse.Keep;
    }

    /// <summary>Lets the kept pictures go.</summary>
    public void Release()
    {
        EngineObject.Destroy(Under);
        EngineObject.Destroy(Over);
        Under = null;
        Over = null;
        Target = null;
        kept.Clear();
    }

    /// <summary>Lets the kept pictures go once no frame has used them for a while, so a change that pauses does not make them again.</summary>
    public void Expire(double now)
    {
        if (Under is not null && now - lastUsed > KeptSeconds)
        {
            Release();
        }
    }

    private void Drop() => Target = null;

    private bool StillAlike(List<DrawCommand> frame)
    {
        var ours = false;
        for (var i = 0; i <= End; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.BeginTarget)
            {
                ours = c.Target == Target;
            }
            if (ours && (i < First || i > Last) && !c.LooksLike(kept[i]))
            {
                return false;
            }
            if (c.Op == DrawOp.EndTarget)
            {
                ours = false;
            }
        }
        return true;
    }

    // The first and last command that differ, when they all lie in one target pass; the screen's own commands are drawn
    // whole every frame and do not count.
    private static bool Changed(List<DrawCommand> frame, List<DrawCommand> shown, out int pass, out int first, out int last, out int end)
    {
        pass = first = last = end = -1;
        if (frame.Count != shown.Count)
        {
            return false;
        }
        var open = -1;
        for (var i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.BeginTarget)
            {
                if (!c.Equals(shown[i]))
                {
                    return false;
                }
                open = i;
                continue;
            }
            if (c.Op == DrawOp.EndTarget)
            {
                if (open == pass && pass >= 0 && end < 0)
                {
                    end = i;
                }
                open = -1;
                continue;
            }
            if (open < 0 || c.LooksLike(shown[i]))
            {
                continue;
            }
            if (pass >= 0 && open != pass)
            {
                return false;
            }
            pass = open;
            first = first < 0 ? i : first;
            last = i;
        }
        if (pass < 0 || end <= last)
        {
            return false;
        }
        // Passes of the target right after, which draw over it without clearing it (the interface over the world), are
        // layers over the change too.
        var target = frame[pass].Target;
        while (end + 1 < frame.Count && frame[end + 1] is { Op: DrawOp.BeginTarget, Clear: false } next && next.Target == target)
        {
            var close = frame.FindIndex(end + 1, c => c.Op == DrawOp.EndTarget);
            if (close < 0)
            {
                break;
            }
            end = close;
        }
        return true;
    }

    // The stretch holds no mask and no clip open across its ends, and the target's passes read no target.
    private static bool Fits(List<DrawCommand> frame, RenderTexture target, int pass, int first, int last, int end)
    {
        if (end >= frame.Count || frame[pass].Op != DrawOp.BeginTarget || frame[pass].Target != target || frame[end].Op != DrawOp.EndTarget)
        {
            return false;
        }
        var depth = 0;
        var open = -1;
        for (var i = 0; i <= end; i++)
        {
            var c = frame[i];
            if (c.Op == DrawOp.BeginTarget)
            {
                open = i;
                continue;
            }
            if (c.Op == DrawOp.EndTarget)
            {
                open = -1;
                continue;
            }
            if (open < 0 || frame[open].Target != target)
            {
                continue;
            }
            switch (c.Op)
            {
                case DrawOp.DrawTarget or DrawOp.DrawTargetThrough:
                    return false;
                case DrawOp.BeginMask or DrawOp.MaskQuad or DrawOp.EndMask when open == pass && i <= last:
                    return false;
                case DrawOp.ClipPush when open == pass:
                    depth++;
                    break;
                case DrawOp.ClipPop when open == pass:
                    depth--;
                    break;
            }
            if (open == pass && (i == first - 1 || i == last) && depth != 0)
            {
                return false;
            }
        }
        return true;
    }

    private static bool FirstPassClearsOpaque(List<DrawCommand> frame, RenderTexture target)
    {
        foreach (var c in frame)
        {
            if (c.Op == DrawOp.BeginTarget && c.Target == target)
            {
                return c.Clear && RaylibBackend.ToRl(c.Color).A == 255;
            }
        }
        return false;
    }
}
