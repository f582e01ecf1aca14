using System.Numerics;
using Norvane.Engine.Backends;

namespace Norvane.Engine.Rendering;

/// <summary>
/// Draws the world each frame: every active camera in order of depth, its renderers sorted by layer, order and sorting group,
/// with the sprite masks that reach them. Cameras without a target texture draw into one screen-sized texture, which is then drawn to the screen;
/// while the picture changes all over (<see cref="IBackend.PictureChangesWhole"/>) the world's cameras draw into one of half that size.
/// </summary>
/// <remarks>Its draw step runs first in the frame's drawing, before the UI canvases and the immediate GUI.</remarks>
public sealed class RenderPipeline
{
    private readonly IBackend backend;
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<SpriteMask> masks = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly List<SortingGroup?> maskScopes = new();
    private readonly RenderSorter sorter = new();
    private readonly List<SpriteQuad> quads = new();
    private List<SpriteMask> maskSet = new();
    private List<SpriteMask> drawnMaskSet = new();
    private RenderTexture? screenTexture;
    private RenderTexture? reducedTexture;

    internal RenderPipeline(IBackend backend)
    {
        this.backend = backend;
    }

    /// <summary>The active cameras, in the order they became active.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The texture that cameras without a target texture draw into, the screen's size; null until such a camera drew.</summary>
    public RenderTexture? ScreenTexture => screenTexture;

    /// <summary>The room light over the lit layers.</summary>
    public Lighting2D Lighting { get; } = new();

    /// <summary>The first active camera with the tag, or null.</summary>
    public Camera? FindCamera(string tag)
    {
        foreach (var camera in cameras)
        {
            if (camera.Tag == tag)
            {
                return camera;
            }
        }
        return null;
    }

    internal void Add(Renderer renderer) => renderers.Add(renderer);

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    /// <summary>Draws what a camera shows besides the world (the interface canvases it renders) into its target, after the world.</summary>
    internal Action<Camera, RenderTexture>? CameraOverlay { get; set; }

    internal void Add(SpriteMask mask) => masks.Add(mask);

    internal void Remove(SpriteMask mask) => masks.Remove(mask);

    /// <summary>The frame's world drawing: every camera into its target, then the screen texture onto the screen.</summary>
    internal void Draw(IBackend target)
    {
        if (cameras.Count == 0)
        {
            return;
        }
        cameraOrder.Clear();
        cameraOrder.AddRange(cameras);
        // Insertion sort keeps equal depths in activation order and allocates nothing.
        for (var i = 1; i < cameraOrder.Count; i++)
        {
            var c = cameraOrder[i];
            var j = i - 1;
            while (j >= 0 && cameraOrder[j].Depth > c.Depth)
            {
                cameraOrder[j + 1] = cameraOrder[j];
                j--;
            }
            cameraOrder[j + 1] = c;
        }
        var screenUsed = false;
        var reduced = backend.PictureChangesWhole ? Reduced() : null;
        var reducedUsed = false;
        foreach (var camera in cameraOrder)
        {
            if (camera.TargetTexture is { } texture && texture.IsAlive)
            {
                Render(camera, texture);
            }
            else if (reduced is not null && !screenUsed && camera.CullingMask != 0)
            {
                Render(camera, reduced);
                reducedUsed = true;
            }
            else
            {
                if (reducedUsed && !screenUsed)
                {
                    ShowReduced();
                }
                Render(camera, Screen());
                screenUsed = true;
            }
        }
        if (reducedUsed && !screenUsed)
        {
            ShowReduced();
            screenUsed = true;
        }
        if (reduced is null && reducedTexture is not null)
        {
            // Made again when the next change over the whole picture comes.
            Core.EngineObject.Destroy(reducedTexture);
            reducedTexture = null;
        }
        if (screenUsed)
        {
            target.DrawRenderTexture(screenTexture!, new RectF(0f, 0f, target.ScreenWidth, target.ScreenHeight), Color.White);
        }
    }

    /// <summary>Draws one camera into its target now.</summary>
    internal void RenderNow(Camera camera) =>
        Render(camera, camera.TargetTexture is { } texture && texture.IsAlive ? texture : Screen());

    // While the picture changes all over, the world's cameras before the first that draws no world (the interface's) draw
    // into a picture of half the screen's size, stretched over the screen before the interface is drawn at full size.
    private RenderTexture Reduced()
    {
        var width = Math.Max(1, backend.ScreenWidth / 2);
        var height = Math.Max(1, backend.ScreenHeight / 2);
        if (reducedTexture is null || reducedTexture.Width != width || reducedTexture.Height != height)
        {
            Core.EngineObject.Destroy(reducedTexture);
            reducedTexture = new RenderTexture(width, height) { Name = "Screen at half size" };
        }
        return reducedTexture;
    }

    private void ShowReduced()
    {
        var screen = Screen();
        backend.BeginTarget(screen, Color.Black);
        backend.DrawRenderTexture(reducedTexture!, new RectF(0f, 0f, screen.Width, screen.Height), Color.White);
        backend.EndTarget();
    }

    private RenderTexture Screen()
    {
        var width = Math.Max(1, backend.ScreenWidth);
        var height = Math.Max(1, backend.ScreenHeight);
        if (screenTexture is null || screenTexture.Width != width || screenTexture.Height != height)
        {
            Core.EngineObject.Destroy(screenTexture);
            screenTexture = new RenderTexture(width, height) { Name = "Screen" };
        }
        return screenTexture;
    }

    private void Render(Camera camera, RenderTexture target)
    {
        camera.RaisePreRender();
        var rect = camera.Rect;
        var viewport = new RectF(rect.X * target.Width, rect.Y * target.Height, rect.Width * target.Width, rect.Height * target.Height);
        var projection = new OrthographicProjection(camera.Transform.LocalToWorldMatrix, camera.OrthographicSize, viewport);
        var clear = camera.ClearFlags == CameraClearFlags.SolidColor;
        var whole = viewport.X <= 0f && viewport.Y <= 0f && viewport.XMax >= target.Width && viewport.YMax >= target.Height;
        backend.BeginTarget(target, clear && whole ? camera.BackgroundColor : null);
        if (clear && !whole)
        {
            backend.FillRect(viewport, camera.BackgroundColor);
        }
        Collect(camera, projection);
        PrepareMasks();
        var masksDrawn = false;
        for (var i = 0; i < sorter.Count; i++)
        {
            var item = sorter.At(i);
            quads.Clear();
            item.Renderer.AddQuads(projection, quads);
            Lighting.Apply(item.Renderer, quads);
            if (quads.Count == 0)
            {
                continue;
            }
            if (item.Renderer is SpriteRenderer { MaskInteraction: not SpriteMaskInteraction.None })
            {
                SelectMasks(item);
                if (!masksDrawn || !SameMasks())
                {
                    DrawMasks(projection);
                    masksDrawn = true;
                }
            }
            else if (item.Renderer is PointLight2D && Lighting.DrawShadeMask(backend, projection))
            {
                // The shade mask took the place of the sprite masks; the next masked sprite draws them again.
                masksDrawn = false;
            }
            foreach (var quad in quads)
            {
                backend.DrawQuad(quad);
            }
        }
        CameraOverlay?.Invoke(camera, target);
        backend.EndTarget();
        ImageEffect.RunAll(camera, target);
    }

    private void Collect(Camera camera, in OrthographicProjection projection)
    {
        sorter.Clear();
        var half = projection.HalfExtents;
        var centre = projection.PixelToWorld(new Vector3(projection.Viewport.X + projection.Viewport.Width * 0.5f, projection.Viewport.Y + projection.Viewport.Height * 0.5f, 0f));
        // A rotated camera sees farther along its diagonal; the circle around the view keeps culling simple and safe.
        var reach = half.Length();
        foreach (var renderer in renderers)
        {
            if ((camera.CullingMask & (1 << (renderer.GameObject.Layer & 31))) == 0)
            {
                continue;
            }
            if (renderer is SpriteRenderer sprite)
            {
                var (min, max) = sprite.Bounds;
                if (max.X < centre.X - reach || min.X > centre.X + reach || max.Y < centre.Y - reach || min.Y > centre.Y + reach)
                {
                    continue;
                }
            }
            sorter.Add(renderer, projection);
        }
        sorter.Sort();
    }

    private void PrepareMasks()
    {
        maskScopes.Clear();
        foreach (var mask in masks)
        {
            maskScopes.Add(SortingGroup.Nearest(mask.GameObject));
        }
        drawnMaskSet.Clear();
    }

    // The masks that reach a renderer: in its scope (the mask's group is one of the renderer's, or the mask is in none), and in range at that level.
    private void SelectMasks(RenderSorter.Item item)
    {
        maskSet.Clear();
        for (var m = 0; m < masks.Count; m++)
        {
            var mask = masks[m];
            if (!mask.IsMasking)
            {
                continue;
            }
            var scope = maskScopes[m];
            var level = -1;
            if (scope is null)
            {
                level = item.Start;
            }
            else
            {
                for (var i = item.Start; i < item.Start + item.Count - 1; i++)
                {
                    if (sorter.LevelAt(i).Group == scope)
                    {
                        level = i + 1;
                        break;
                    }
                }
            }
            if (level < 0)
            {
                continue;
            }
            var key = sorter.LevelAt(level);
            if (mask.InRange(key.Layer, key.Order))
            {
                maskSet.Add(mask);
            }
        }
    }

    private bool SameMasks()
    {
        if (maskSet.Count != drawnMaskSet.Count)
        {
            return false;
        }
        for (var i = 0; i < maskSet.Count; i++)
        {
            if (maskSet[i] != drawnMaskSet[i])
            {
                return false;
            }
        }
        return true;
    }

    private void DrawMasks(in OrthographicProjection projection)
    {
        backend.BeginMask();
        foreach (var mask in maskSet)
        {
            var sprite = mask.Sprite!;
            var area = sprite.Size;
            var x0 = -sprite.Pivot.X * area.X;
            var y0 = -sprite.Pivot.Y * area.Y;
            var matrix = mask.Transform.LocalToWorldMatrix;
            backend.DrawMaskQuad(new SpriteQuad(
                sprite.Texture,
                sprite.UvRect,
                projection.LocalToPixel(matrix, x0, y0 + area.Y),
                projection.LocalToPixel(matrix, x0 + area.X, y0 + area.Y),
                projection.LocalToPixel(matrix, x0 + area.X, y0),
                projection.LocalToPixel(matrix, x0, y0),
                Color.White), mask.AlphaCutoff);
        }
        backend.EndMask();
        (drawnMaskSet, maskSet) = (maskSet, drawnMaskSet);
    }
}
