using Norvane.Engine.UI.Layout;

namespace Norvane.Engine.UI;

/// <summary>A rectangle filled with a colour over a canvas.</summary>
public class Image : Graphic, ILayoutElement
{
    public float MinWidth => 0f;

    public float PreferredWidth => 0f;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => 0f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnPaint(UIPainter painter) => painter.Fill(RectTransform.Rect, DrawColor);
}
