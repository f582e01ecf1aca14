using System.Numerics;
using Norvane.Engine.Core;

namespace Norvane.Engine.Templates;

/// <summary>The placement a template gives one object; members it leaves out keep the new transform's defaults.</summary>
internal sealed class TemplateTransform
{
    public static readonly TemplateTransform Default = new();

    public Vector3? Position { get; init; }

    /// <summary>Rotation about the screen's axis, in degrees.</summary>
    public float? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    public Vector2? AnchorMin { get; init; }

    public Vector2? AnchorMax { get; init; }

    public Vector2? Pivot { get; init; }

    public Vector2? AnchoredPosition { get; init; }

    public Vector2? SizeDelta { get; init; }

    public Vector2? OffsetMin { get; init; }

    public Vector2? OffsetMax { get; init; }

    public void Apply(Transform transform)
    {
        if (Position is { } position)
        {
            transform.LocalPosition = position;
        }
        if (Rotation is { } rotation)
        {
            transform.LocalAngleZ = rotation;
        }
        if (Scale is { } scale)
        {
            transform.LocalScale = scale;
        }
        if (transform is not RectTransform rect)
        {
            return;
        }
        // Offsets are measured with the pivot, so anchors and pivot come first.
        rect.AnchorMin = AnchorMin ?? rect.AnchorMin;
        rect.AnchorMax = AnchorMax ?? rect.AnchorMax;
        rect.Pivot = Pivot ?? rect.Pivot;
        rect.SizeDelta = SizeDelta ?? rect.SizeDelta;
        rect.AnchoredPosition = AnchoredPosition ?? rect.AnchoredPosition;
        if (OffsetMin is { } offsetMin)
        {
            rect.OffsetMin = offsetMin;
        }
        if (OffsetMax is { } offsetMax)
        {
            rect.OffsetMax = offsetMax;
        }
    }
}
