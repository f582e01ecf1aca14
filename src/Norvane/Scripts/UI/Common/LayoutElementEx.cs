using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Engine.UI.Layout;

namespace Norvane.Scripts.UI.Common;

/// <summary>A layout element that caps the preferred size its content reports: a text wider than the cap reports the cap.</summary>
/// <remarks>Layout runs every frame, so a changed cap needs no rebuild request.</remarks>
[TemplateComponent]
public sealed class LayoutElementEx : LayoutElement
{
    private float maxWidth = -1f;
    private float maxHeight = -1f;
    private bool ignoreOnGettingPreferredSize;

    /// <summary>The largest preferred width reported; -1 for no cap.</summary>
    public float MaxWidth
    {
        get => maxWidth;
        set => maxWidth = value;
    }

    /// <summary>The largest preferred height reported; -1 for no cap.</summary>
    public float MaxHeight
    {
        get => maxHeight;
        set => maxHeight = value;
    }

    /// <summary>With a cap: the smaller of the content's preferred width and the cap; without one: the element's own.</summary>
    public override float PreferredWidth
    {
        get => Capped(base.PreferredWidth, maxWidth, LayoutUtility.GetPreferredWidth);
        set => base.PreferredWidth = value;
    }

    /// <summary>With a cap: the smaller of the content's preferred height and the cap; without one: the element's own.</summary>
    public override float PreferredHeight
    {
        get => Capped(base.PreferredHeight, maxHeight, LayoutUtility.GetPreferredHeight);
        set => base.PreferredHeight = value;
    }

    /// <summary>-1 while the content's own size is being read, so the content answers in place of this element.</summary>
    public override int LayoutPriority
    {
        get => ignoreOnGettingPreferredSize ? -1 : base.LayoutPriority;
        set => base.LayoutPriority = value;
    }

    private float Capped(float own, float max, Func<RectTransform, float> contentSize)
    {
        // While the content is asked, this element may itself be asked again; it then answers its own value.
        if (max <= 0f || ignoreOnGettingPreferredSize || Transform is not RectTransform rect)
        {
            return own;
        }
        ignoreOnGettingPreferredSize = true;
        try
        {
            return MathF.Min(contentSize(rect), max);
        }
        finally
        {
            ignoreOnGettingPreferredSize = false;
        }
    }
}
