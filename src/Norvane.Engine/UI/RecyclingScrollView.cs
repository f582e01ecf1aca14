using Norvane.Engine.Templates;
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI.Layout;

namespace Norvane.Engine.UI;

/// <summary>A vertical scroll view over a number of rows that keeps alive only the rows in sight, asking for them by index.</summary>
/// <remarks>
/// Rows are stacked from the content's top, each as tall as its preferred height (or its own height). The content's
/// height counts the rows in sight exactly and the others at their average, so the normalised position stays meaningful.
/// </remarks>
[TemplateComponent]
public sealed class RecyclingScrollView : ScrollRect
{
    private readonly List<RectTransform> rows = new();
    private readonly List<float> heights = new();
    private int totalCount;
    private int firstIndex;
    private float firstTop;

    public RecyclingScrollView()
    {
        Horizontal = false;
    }

    /// <summary>Gives the row objects and takes them back.</summary>
    public IScrollRowSource? RowSource { get; set; }

    /// <summary>Fills a row with its index's data.</summary>
    public IScrollRowDataSource? DataSource { get; set; }

    /// <summary>The number of rows; rows past it are handed back at the next fill.</summary>
    public int TotalCount
    {
        get => totalCount;
        set => totalCount = Math.Max(0, value);
    }

    /// <summary>The gap between two rows.</summary>
    public float Spacing { get; set; }

    /// <summary>The index of the first row alive, and how many are alive.</summary>
    public int FirstIndex => firstIndex;

    public int LiveRowCount => rows.Count;

    /// <summary>The row alive for an index, or none.</summary>
    public RectTransform? GetRow(int index) =>
        index >= firstIndex && index < firstIndex + rows.Count ? rows[index - firstIndex] : null;

    /// <summary>Hands every row back and fills the view again from the row at the index, scrolled past it by the offset.</summary>
    public void RefillCells(int startIndex = 0, float offset = 0f)
    {
        ClearCells();
        firstIndex = Math.Clamp(startIndex, 0, Math.Max(0, totalCount - 1));
        firstTop = 0f;
        if (Content is { } content)
        {
            PrepareContent(content);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, offset);
        }
        StopMovement();
        Fill();
    }

    /// <summary>Scrolls to the last row, so that it ends at the bottom of the view.</summary>
    public void ScrollToEnd()
    {
        if (Content is not { } content)
        {
            return;
        }
        StopMovement();
        // Rows out of sight count at the average height; every step measures the rows it brings in, so a few settle it.
        for (var step = 0; step < 8; step++)
        {
            var end = Math.Max(0f, content.SizeDelta.Y - ViewRect.Size.Y);
            if (MathF.Abs(content.AnchoredPosition.Y - end) < 0.5f)
            {
                break;
            }
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, end);
            Fill();
        }
    }

    /// <summary>Asks again for the data of every row alive, and measures them anew.</summary>
    public void RefreshCells()
    {
        for (var i = 0; i < rows.Count; i++)
        {
            heights[i] = Provide(rows[i], firstIndex + i);
        }
        Restack();
    }

    /// <summary>Hands every row back.</summary>
    public void ClearCells()
    {
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            Return(i);
        }
        firstIndex = 0;
        firstTop = 0f;
    }

    /// <remarks>Every frame, late update: after the content moved, rows that came into sight are asked for and rows that left are handed back.</remarks>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        Fill();
    }

    private void Fill()
    {
        if (Content is not { } content || RowSource is null)
        {
            return;
        }
        while (rows.Count > 0 && firstIndex + rows.Count > totalCount)
        {
            Return(rows.Count - 1);
        }
        var scroll = content.AnchoredPosition.Y;
        var top = scroll;
        var bottom = scroll + ViewRect.Size.Y;
        if (rows.Count == 0 && totalCount > 0)
        {
            firstIndex = Math.Min(firstIndex, totalCount - 1);
            Insert(rows.Count, firstIndex);
        }
        // Rows leaving are handed back before rows coming are asked for, so a long jump reuses the same few.
        for (var guard = 0; guard < 10000; guard++)
        {
            if (rows.Count > 1 && firstTop + heights[0] <= top)
            {
                firstTop += heights[0] + Spacing;
                Return(0);
                firstIndex++;
            }
            else if (rows.Count > 1 && LastTop() >= bottom)
            {
                Return(rows.Count - 1);
            }
            else if (rows.Count > 0 && firstIndex + rows.Count < totalCount && NextTop() < bottom)
            {
                Insert(rows.Count, firstIndex + rows.Count);
            }
            else if (rows.Count > 0 && firstIndex > 0 && firstTop - Spacing > top)
            {
                firstIndex--;
                Insert(0, firstIndex);
                firstTop -= heights[0] + Spacing;
            }
            else
            {
                break;
            }
        }
        // Estimated heights may leave the first row off the content's top; the view follows so nothing jumps.
        if (firstIndex == 0 && firstTop != 0f)
        {
            var shift = firstTop;
            firstTop = 0f;
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, content.AnchoredPosition.Y - shift);
        }
        Restack();
    }

    private float NextTop()
    {
        var y = firstTop;
        for (var i = 0; i < heights.Count; i++)
        {
            y += heights[i] + Spacing;
        }
        return y;
    }

    private float LastTop() => NextTop() - Spacing - heights[^1];

    private void Insert(int at, int index)
    {
        var row = RowSource!.GetObject(index);
        var rect = row.Transform as RectTransform
            ?? throw new InvalidOperationException($"The row {row.Name} needs a scene object made with a rect transform.");
        rect.SetParent(Content, false);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, rect.SizeDelta.Y);
        if (at == 0)
        {
            rect.SetAsFirstSibling();
        }
        else
        {
            rect.SetAsLastSibling();
        }
        rows.Insert(at, rect);
        heights.Insert(at, Provide(rect, index));
    }

    private float Provide(RectTransform row, int index)
    {
        DataSource?.ProvideData(row, index);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        var height = LayoutUtility.GetPreferredHeight(row);
        return height > 0f ? height : row.Size.Y;
    }

    private void Return(int at)
    {
        var row = rows[at];
        rows.RemoveAt(at);
        heights.RemoveAt(at);
        if (row.IsAlive)
        {
            RowSource?.ReturnObject(row);
        }
    }

    private void Restack()
    {
        if (Content is not { } content)
        {
            return;
        }
        var y = firstTop;
        var live = 0f;
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].SizeDelta = new Vector2(0f, heights[i]);
            rows[i].AnchoredPosition = new Vector2(0f, -y);
            y += heights[i] + Spacing;
            live += heights[i];
        }
        var average = rows.Count > 0 ? live / rows.Count : 0f;
        var after = Math.Max(0, totalCount - firstIndex - rows.Count);
        var height = rows.Count > 0 ? y - Spacing + after * (average + Spacing) : 0f;
        PrepareContent(content);
        content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(0f, height));
    }

    private static void PrepareContent(RectTransform content)
    {
        content.AnchorMin = new Vector2(content.AnchorMin.X, 1f);
        content.AnchorMax = new Vector2(content.AnchorMax.X, 1f);
        content.Pivot = new Vector2(content.Pivot.X, 1f);
    }
}
