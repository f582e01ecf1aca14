using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.UI.Layout;

namespace Norvane.Engine.UI;

/// <summary>A sprite (or a flat colour without one) drawn over a rectangle of a canvas: stretched, nine-sliced or tiled.</summary>
[TemplateComponent]
public class Image : Graphic, ILayoutElement
{
    /// <summary>The sprite shown when no override is set.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>A sprite shown in place of <see cref="Sprite"/>, as a control's sprite swap sets it.</summary>
    [TemplateIgnore]
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite drawn now.</summary>
    public Sprite? ActiveSprite => OverrideSprite is { IsAlive: true } o ? o : Sprite is { IsAlive: true } s ? s : null;

    public SpriteDrawMode Type { get; set; } = SpriteDrawMode.Simple;

    /// <summary>A simple image keeps its sprite's shape, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public float MinWidth => 0f;

    /// <summary>The sprite's width in canvas units; 0 without a sprite.</summary>
    public float PreferredWidth => ActiveSprite is { } s ? UIPainter.SpriteSize(s).X : 0f;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => ActiveSprite is { } s ? UIPainter.SpriteSize(s).Y : 0f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the sprite's size.</summary>
    public override void SetNativeSize()
    {
        if (ActiveSprite is { } sprite)
        {
            var size = UIPainter.SpriteSize(sprite);
            RectTransform.AnchorMax = RectTransform.AnchorMin;
            RectTransform.SizeDelta = size;
        }
    }

    protected override void OnPaint(UIPainter painter)
    {
        var rect = RectTransform.Rect;
        if (ActiveSprite is not { } sprite)
        {
            painter.Fill(rect, DrawColor);
            return;
        }
        if (PreserveAspect && Type == SpriteDrawMode.Simple)
        {
            var size = UIPainter.SpriteSize(sprite);
            var scale = Math.Min(rect.Width / size.X, rect.Height / size.Y);
            var w = size.X * scale;
            var h = size.Y * scale;
            rect = new RectF(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        painter.Sprite(sprite, rect, Type, DrawColor);
    }
}
