using System.Numerics;

namespace Norvane.Engine.Rendering;

/// <summary>
/// An orthographic camera's mapping from world units (y up) to target pixels (top-left origin, y down): the camera's centre at the
/// viewport's centre, <see cref="OrthographicSize"/> world units from the centre to the viewport's top edge.
/// </summary>
public readonly struct OrthographicProjection
{
    private readonly Matrix4x4 worldToView;

    /// <summary>Makes the mapping for a camera placed by a world matrix (its scale ignored) over a viewport in target pixels.</summary>
    public OrthographicProjection(Matrix4x4 cameraToWorld, float orthographicSize, RectF viewport)
    {
        // Only the camera's position and rotation place the view.
        Matrix4x4.Decompose(cameraToWorld, out _, out var rotation, out var translation);
        var placement = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
        Matrix4x4.Invert(placement, out worldToView);
        OrthographicSize = orthographicSize;
        Viewport = viewport;
        PixelsPerUnit = orthographicSize > 0f ? viewport.Height / (2f * orthographicSize) : 0f;
    }

    public float OrthographicSize { get; }

    /// <summary>The viewport in target pixels.</summary>
    public RectF Viewport { get; }

    /// <summary>Target pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Half the view's width and height in world units.</summary>
    public Vector2 HalfExtents => PixelsPerUnit > 0f ? new Vector2(Viewport.Width, Viewport.Height) / (2f * PixelsPerUnit) : Vector2.Zero;

    /// <summary>A world point in target pixels; z is the point's depth in front of the camera in world units.</summary>
    public Vector3 WorldToPixel(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToView);
        return new Vector3(
            Viewport.X + Viewport.Width * 0.5f + view.X * PixelsPerUnit,
            Viewport.Y + Viewport.Height * 0.5f - view.Y * PixelsPerUnit,
            view.Z);
    }

    /// <summary>A target pixel (and a depth in front of the camera) in world units.</summary>
    public Vector3 PixelToWorld(Vector3 pixel)
    {
        if (PixelsPerUnit <= 0f)
        {
            return Vector3.Zero;
        }
        var view = new Vector3(
            (pixel.X - Viewport.X - Viewport.Width * 0.5f) / PixelsPerUnit,
            (Viewport.Y + Viewport.Height * 0.5f - pixel.Y) / PixelsPerUnit,
            pixel.Z);
        Matrix4x4.Invert(worldToView, out var viewToWorld);
        return Vector3.Transform(view, viewToWorld);
    }

    /// <summary>A point of a renderer's local space in target pixels, through its local-to-world matrix.</summary>
    public Vector2 LocalToPixel(in Matrix4x4 localToWorld, float x, float y)
    {
        var p = WorldToPixel(Vector3.Transform(new Vector3(x, y, 0f), localToWorld));
        return new Vector2(p.X, p.Y);
    }
}
