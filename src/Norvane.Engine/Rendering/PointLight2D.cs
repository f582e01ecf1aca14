using System.Numerics;
using Norvane.Engine.Templates;

namespace Norvane.Engine.Rendering;

/// <summary>A 2D light drawn additively: a soft disc of its radius, or its own sprite as the light's shape, tinted by its colour.</summary>
/// <remarks>It draws on the Lighting layer by default, over the lit scene; its colour's alpha is its strength, so alpha 0 puts it out.</remarks>
[TemplateComponent]
public sealed class PointLight2D : Renderer
{
    public PointLight2D()
    {
        SortingLayerName = "Lighting";
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>The soft disc's radius in local units; unused with a sprite.</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>The light's shape, drawn at its own size and pivot; null draws the soft disc.</summary>
    public Sprite? Sprite { get; set; }

    internal override void AddQuads(in OrthographicProjection projection, List<SpriteQuad> quads)
    {
        if (Color.A <= 0f)
        {
            return;
        }
        Texture2D texture;
        RectF uv;
        Vector2 min;
        Vector2 max;
        if (Alive(Sprite) && Alive(Sprite!.Texture))
        {
            texture = Sprite.Texture;
            uv = Sprite.UvRect;
            min = -Sprite.Pivot * Sprite.Size;
            max = min + Sprite.Size;
        }
        else if (Radius > 0f)
        {
            texture = EngineHost.Rendering.Lighting.Falloff;
            uv = new RectF(0f, 0f, 1f, 1f);
            min = new Vector2(-Radius);
            max = new Vector2(Radius);
        }
        else
        {
            return;
        }
        var matrix = Transform.LocalToWorldMatrix;
        quads.Add(new SpriteQuad(
            texture,
            uv,
            projection.LocalToPixel(matrix, min.X, max.Y),
            projection.LocalToPixel(matrix, max.X, max.Y),
            projection.LocalToPixel(matrix, max.X, min.Y),
            projection.LocalToPixel(matrix, min.X, min.Y),
            Color,
            Alive(SharedMaterial) ? SharedMaterial : null,
            Blend: BlendMode.Additive));
    }
}
