/*
 * Keeps the registered canvases, controls and running fades of one frame loop, and hooks itself
 * into that loop and the renderer when it is first asked for. After late update it refreshes
 * control states, steps fades, then sizes and lays out the root canvases. Drawing comes later,
 * through a screen callback and a per-camera callback, which both walk the object trees under the
 * sorted draw roots. Raycasts walk the same trees in the same order and reverse the hits, so what
 * is drawn last is hit first. A change to the walk in DrawTree therefore usually needs its
 * counterpart in Collect.
 */
using System.Numerics;
using Norvane.Engine.Backends;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI.Events;
using Norvane.Engine.UI.Layout;

namespace Norvane.Engine.UI;

/// <summary>The interface's part of every frame: fades, canvas sizes and layout after late update, then drawing the canvases.</summary>
/// <remarks>One runtime belongs to one frame loop; a fresh boot gets a fresh runtime the first time the interface is used.</remarks>
internal sealed class UIRuntime
{
    /// <summary>
    /// Replaced as soon as the host has another loop, so lists registered with the old runtime do
    /// not carry over.
    /// </summary>
    private static UIRuntime? current;

    private readonly FrameLoop loop;
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Scratch list that SortDrawRoots refills before each draw or raycast; its contents mean
    /// nothing between them.
    /// </summary>
    private readonly List<Canvas> drawRoots = new();
    private readonly List<CanvasRenderer> fades = new();
    /// <summary>
    /// The renderers being stepped, kept apart from the fades list so that list can grow during the
    /// walk.
    /// </summary>
    private readonly List<CanvasRenderer> fadeWalk = new();
    private readonly List<Selectable> selectables = new();

    /// <summary>
    /// The two drawing callbacks are assigned rather than added, so the newest runtime is the one
    /// that draws.
    /// </summary>
    private UIRuntime(FrameLoop loop)
    {
        this.loop = loop;
        loop.Add(FramePhase.PostLateUpdate, AfterLateUpdate);
        loop.CanvasDrawer = Draw;
        EngineHost.Rendering.CameraOverlay = DrawForCamera;
    }

    public static UIRuntime Current
    {
        get
        {
            var loop = EngineHost.Loop;
            if (current is null || current.loop != loop)
            {
                current = new UIRuntime(loop);
            }
            return current;
        }
    }

    /// <summary>Every active and enabled control, in the order they were enabled.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    public void Register(Canvas canvas) => canvases.Add(canvas);

    public void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public void Register(Selectable selectable) => selectables.Add(selectable);

    public void Unregister(Selectable selectable) => selectables.Remove(selectable);

    /// <summary>
    /// The renderer stays listed until its StepFade returns false.
    /// </summary>
    public void AddFade(CanvasRenderer renderer) => fades.Add(renderer);

    /// <summary>Sizes root canvases to the screen and lays every canvas out.</summary>
    public void UpdateCanvases()
    {
        var backend = EngineHost.Backend;
        // All roots get their size before the first layout runs, so no layout works beside a root
        // still sized for the previous frame.
        foreach (var canvas in canvases)
        {
            if (canvas.IsRootCanvas)
            {
                PlaceRoot(canvas, backend.ScreenWidth, backend.ScreenHeight);
            }
        }
        foreach (var canvas in canvases)
        {
            if (!canvas.IsRootCanvas)
            {
                continue;
            }
            // A failing layout element spoils its own canvas's layout, not every canvas's.
            try
            {
                LayoutRebuilder.Run(canvas.Transform);
            }
            catch (Exception e)
            {
                EngineHost.Log.Exception(e);
            }
        }
    }

    /// <summary>The graphics under a world point that take hits, the topmost first.</summary>
    public void Raycast(Vector2 world, List<RaycastResult> results)
    {
        results.Clear();
        SortDrawRoots();
        // The counter runs on across roots, so it numbers hits in draw order: hits 0 and 1 in one
        // root and 2 in the next come back as 2, 1, 0.
        var order = 0;
        foreach (var root in drawRoots)
        {
            var start = root.Transform;
            // The root's own group and mask are judged here, which is why Collect skips both tests
            // when its root flag is set.
            if (CanvasGroup.AllowsRaycasts(start.GameObject) && RectMask2D.Passes(start.GameObject, world))
            {
                Collect(start, world, root, results, ref order, true);
            }
        }
        results.Reverse();
    }

    private static void PlaceRoot(Canvas canvas, int screenWidth, int screenHeight)
    {
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>();
        var scale = scaler is { Enabled: true } ? scaler.ComputeScale(screenWidth, screenHeight) : 1f;
        // The scale divides the screen size below, so zero or a negative value falls back to 1.
        if (scale <= 0f)
        {
            scale = 1f;
        }
        canvas.ScaleFactor = scale;
        var rect = canvas.RectTransform;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Size times scale always covers the target: at 1920 x 1080 and scale 2 the canvas is 960
        // x 540 units, each two pixels wide.
        rect.SizeDelta = new Vector2(screenWidth / scale, screenHeight / scale);
        rect.LocalScale = new Vector3(scale, scale, 1f);
        rect.LocalRotation = Quaternion.Identity;
        rect.AnchoredPosition = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
    }

    /// <summary>
    /// Drops depth and keeps the x and y axes plus the translation, which System.Numerics stores in
    /// the fourth row.
    /// </summary>
    private static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private void AfterLateUpdate()
    {
        // Canvas groups change what a control may do without telling it.
        for (var i = 0; i < selectables.Count; i++)
        {
            selectables[i].RefreshState(false);
        }
        StepFades();
        UpdateCanvases();
    }

    private void StepFades()
    {
        if (fades.Count == 0)
        {
            return;
        }
        var clock = EngineHost.Clock;
        // The list is moved aside and emptied first: unfinished fades are put back, and one added
        // during a step waits for the next frame instead of breaking the enumeration.
        fadeWalk.Clear();
        fadeWalk.AddRange(fades);
        fades.Clear();
        foreach (var renderer in fadeWalk)
        {
            if (renderer.StepFade(clock.DeltaTime, clock.UnscaledDeltaTime))
            {
                fades.Add(renderer);
            }
        }
    }

    private void Draw(IBackend backend)
    {
        SortDrawRoots();
        DrawRoots(backend, null, backend.ScreenHeight);
    }

    // Canvases of a camera are drawn into whatever it renders into, laid out for that target's size.
    private void DrawForCamera(Camera camera, RenderTexture target)
    {
        SortDrawRoots();
        var any = false;
        foreach (var root in drawRoots)
        {
            any |= root.DrawingCamera == camera;
        }
        // Without a canvas of this camera, both layout passes are spared.
        if (!any)
        {
            return;
        }
        var backend = EngineHost.Backend;
        var resized = target.Width != backend.ScreenWidth || target.Height != backend.ScreenHeight;
        if (resized)
        {
            Relayout(camera, target.Width, target.Height);
        }
        DrawRoots(backend, camera, target.Height);
        // The screen-sized layout is put back, because raycasts and later drawing read the same
        // transforms.
        if (resized)
        {
            Relayout(camera, backend.ScreenWidth, backend.ScreenHeight);
        }
    }

    private void Relayout(Camera camera, int width, int height)
    {
        foreach (var canvas in canvases)
        {
            if (canvas.IsRootCanvas && canvas.DrawingCamera == camera)
            {
                PlaceRoot(canvas, width, height);
                LayoutRebuilder.Run(canvas.Transform);
            }
        }
    }

    /// <summary>
    /// A null camera selects the roots that belong to no camera. The flip maps y to targetHeight -
    /// y, so at height 1080 a point at y 1000 lands on row 80.
    /// </summary>
    private void DrawRoots(IBackend backend, Camera? camera, int targetHeight)
    {
        // Interface space has y up; the target has y down.
        var flip = new Matrix3x2(1f, 0f, 0f, -1f, 0f, targetHeight);
        foreach (var root in drawRoots)
        {
            if (root.DrawingCamera != camera)
            {
                continue;
            }
            var t = root.Transform;
            // A draw root can sit below other objects, and the walk starts at the root itself, so
            // the matrix and group alpha from above are fetched here. DrawTree adds the root's
            // own.
            var parentWorld = t.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            var alpha = t.Parent is null ? 1f : CanvasGroup.EffectiveAlpha(t.Parent.GameObject);
            DrawTree(backend, t, parentWorld, alpha, flip, true);
        }
    }

    /// <summary>
    /// Paints an object's graphics before its children, so children cover parents and later
    /// siblings cover earlier ones.
    /// </summary>
    private static void DrawTree(IBackend backend, Transform t, in Matrix4x4 parentWorld, float alpha, in Matrix3x2 flip, bool root)
    {
        var go = t.GameObject;
        // A nested canvas with its own sorting is left to its turn as a draw root; the root flag
        // lets it through then.
        if (!go.ActiveInHierarchy || (!root && go.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true }))
        {
            return;
        }
        var world = t.LocalMatrix * parentWorld;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            // Under an alpha of 0.5, a group of 0.4 gives 0.2, or 0.4 if it ignores its parents.
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        var toWindow = To2D(world) * flip;
        var mask = go.GetComponent<RectMask2D>();
        var clipped = mask is { Enabled: true };
        if (clipped)
        {
            backend.PushClip(mask!.WindowRect(toWindow));
        }
        // Only this object's graphics are skipped at zero alpha; the children are still visited,
        // since a group below may ignore its parents and be visible.
        if (alpha > 0f)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true } graphic && t is RectTransform)
                {
                    // One failing graphic is logged; the rest of the interface still draws.
                    try
                    {
                        graphic.Paint(new UIPainter(backend, toWindow, alpha));
                    }
                    catch (Exception e)
                    {
                        EngineHost.Log.Exception(e);
                    }
                }
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(backend, children[i], world, alpha, flip, false);
        }
        // Popped after the children so the clip covers the whole subtree. Exceptions from painting
        // are caught above and cannot skip this.
        if (clipped)
        {
            backend.PopClip();
        }
    }

    /// <summary>
    /// Follows DrawTree's order, but takes no account of alpha.
    /// </summary>
    private static void Collect(Transform t, Vector2 world, Canvas canvas, List<RaycastResult> results, ref int order, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || (!root && go.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true }))
        {
            return;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (!root && group is { Enabled: true, BlocksRaycasts: false })
        {
            return;
        }
        var mask = go.GetComponent<RectMask2D>();
        // A point outside the mask rules out the whole subtree, matching the clip that drawing
        // applies.
        if (!root && mask is { Enabled: true } && !mask.RectTransform.Contains(world))
        {
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, RaycastTarget: true } graphic && t is RectTransform && graphic.Raycast(world))
            {
                results.Add(new RaycastResult(go, graphic, canvas.EffectiveSortingOrder, order++, world));
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], world, canvas, results, ref order, false);
        }
    }

    // Draw roots in sorting order; canvases of one order keep the order they were enabled in.
    private void SortDrawRoots()
    {
        drawRoots.Clear();
        foreach (var canvas in canvases)
        {
            if (canvas.IsDrawRoot)
            {
                var at = drawRoots.Count;
                // The strict comparison keeps equal orders stable: with orders 0 and 5 listed,
                // another 0 goes between them.
                while (at > 0 && drawRoots[at - 1].EffectiveSortingOrder > canvas.EffectiveSortingOrder)
                {
                    at--;
                }
                drawRoots.Insert(at, canvas);
            }
        }
    }
}
