namespace Norvane.Engine.UI.Layout;

/// <summary>Something that tells layout how large it wants to be; a negative value means "no opinion".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Of several elements on one object, only those of the highest priority with an opinion count.</summary>
    int LayoutPriority { get; }

    /// <summary>Works out the horizontal sizes; children have already done theirs.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Works out the vertical sizes, after every width of the pass was set.</summary>
    void CalculateLayoutInputVertical();
}
