namespace Norvane.Engine.UI.Layout;

/// <summary>Something that sizes or places rectangles during layout, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
