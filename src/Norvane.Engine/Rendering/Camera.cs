using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.Rendering;

/// <summary>An orthographic camera that draws the world's renderers into its target texture, or into the screen when it has none.</summary>
/// <remarks>Cameras draw each frame in order of <see cref="Depth"/>, before the UI canvases and the immediate GUI.</remarks>
[TemplateComponent]
public sealed class Camera : Behaviour
{
    /// <summary>The tag of the camera <see cref="Main"/> finds.</summary>
    public const string MainCameraTag = "MainCamera";

    private static int sequence;

    public Camera()
    {
        Sequence = Interlocked.Increment(ref sequence);
    }

    /// <summary>The first active and enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => EngineHost.IsBooted ? EngineHost.Rendering.FindCamera(MainCameraTag) : null;

    /// <summary>World units from the view's centre to its top edge.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw from lower depth to higher, each over the last.</summary>
    public float Depth { get; set; }

    /// <summary>The scene-object layers drawn, one bit per <see cref="GameObject.Layer"/>; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The part of the target drawn into, normalised from the target's top-left corner.</summary>
    public RectF Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn into; null draws into the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The target's width in pixels (the screen's without a target texture).</summary>
    public int TargetWidth => TargetTexture?.Width ?? EngineHost.Backend.ScreenWidth;

    public int TargetHeight => TargetTexture?.Height ?? EngineHost.Backend.ScreenHeight;

    /// <summary>The viewport in target pixels.</summary>
    public RectF PixelRect => new(Rect.X * TargetWidth, Rect.Y * TargetHeight, Rect.Width * TargetWidth, Rect.Height * TargetHeight);

    /// <summary>The viewport's width over its height.</summary>
    public float Aspect => PixelRect.Height > 0f ? PixelRect.Width / PixelRect.Height : 1f;

    /// <summary>The mapping from world units to target pixels as the camera stands now.</summary>
    public OrthographicProjection Projection => new(Transform.LocalToWorldMatrix, OrthographicSize, PixelRect);

    internal int Sequence { get; }

    /// <summary>A world point in target pixels from the top-left corner; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.WorldToPixel(world);

    /// <summary>A point in target pixels from the top-left corner, at z world units in front of the camera, in world units.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Projection.PixelToWorld(screen);

    /// <summary>Draws the camera into its target at once (outside the frame's drawing too), as a frame would.</summary>
    public void Render() => EngineHost.Rendering.RenderNow(this);

    /// <summary>Raised each time the camera is about to render, before its viewport is read.</summary>
    public event Action<Camera>? PreRender;

    internal void RaisePreRender() => PreRender?.Invoke(this);

    /// <remarks>Each time the camera becomes active and enabled: it joins the drawing cameras.</remarks>
    protected override void OnEnable() => EngineHost.Rendering.Add(this);

    /// <remarks>Each time the camera stops being active and enabled.</remarks>
    protected override void OnDisable() => EngineHost.Rendering.Remove(this);
}
