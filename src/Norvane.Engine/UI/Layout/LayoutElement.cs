using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.UI.Layout;

/// <summary>Sizes set by hand for an object in a layout group, over what its content reports; -1 leaves a size to the content.</summary>
[TemplateComponent]
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    /// <summary>Keeps the object out of its parent's layout group.</summary>
    public bool IgnoreLayout { get; set; }

    public virtual float MinWidth { get; set; } = -1f;

    public virtual float MinHeight { get; set; } = -1f;

    public virtual float PreferredWidth { get; set; } = -1f;

    public virtual float PreferredHeight { get; set; } = -1f;

    public virtual float FlexibleWidth { get; set; } = -1f;

    public virtual float FlexibleHeight { get; set; } = -1f;

    /// <summary>Above the content's own priority (0), so values set here win.</summary>
    public virtual int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}
