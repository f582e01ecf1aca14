using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;

namespace Norvane.Engine.UI;

/// <summary>A render texture drawn over a rectangle of a canvas, such as what a camera renders into.</summary>
[TemplateComponent]
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown; nothing is drawn without one.</summary>
    [TemplateIgnore]
    public RenderTexture? Texture { get; set; }

    protected override void OnPaint(UIPainter painter)
    {
        if (Texture is { IsAlive: true } texture)
        {
            painter.Texture(texture, RectTransform.Rect, DrawColor);
        }
    }
}
