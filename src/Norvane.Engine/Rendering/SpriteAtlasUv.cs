using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.Rendering;

/// <summary>
/// Keeps the sprite's rectangle in its atlas, as UV (xMin, yMin, xMax, yMax; top-left origin), in the renderer's own material as
/// "_AtlasRect", which the sprite shader reads under the keyword "ATLAS_ON" to keep sampling inside the sprite.
/// </summary>
[TemplateComponent]
public sealed class SpriteAtlasUv : Behaviour
{
    /// <summary>The material vector that holds the rectangle.</summary>
    public const string AtlasRectProperty = "_AtlasRect";

    /// <summary>The keyword under which the sprite shader uses the rectangle.</summary>
    public const string AtlasKeyword = "ATLAS_ON";

    private Sprite? shown;

    /// <summary>Writes the current sprite's rectangle into the renderer's material now.</summary>
    public void Refresh()
    {
        if (GetComponent<SpriteRenderer>() is not { } renderer)
        {
            return;
        }
        shown = renderer.Sprite;
        if (Alive(shown))
        {
            var uv = shown!.UvRect;
            renderer.Material!.SetVector(AtlasRectProperty, new Vector4(uv.X, uv.Y, uv.XMax, uv.YMax));
        }
    }

    /// <remarks>Every frame, late-update phase: follows a sprite changed since the last refresh.</remarks>
    protected override void LateUpdate()
    {
        if (GetComponent<SpriteRenderer>() is { } renderer && renderer.Sprite != shown && renderer.HasMaterial)
        {
            Refresh();
        }
    }
}
