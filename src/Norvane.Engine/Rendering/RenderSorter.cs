namespace Norvane.Engine.Rendering;

/// <summary>
/// Puts a camera's renderers in drawing order. Each renderer sorts by a chain of keys, one per enclosing sorting group from the
/// outermost, then its own: sorting layer, order in layer, depth (farther first), then creation order.
/// </summary>
/// <remarks>Its lists are kept between frames, so sorting allocates nothing in steady state.</remarks>
internal sealed class RenderSorter
{
    private readonly List<Level> levels = new();
    private readonly List<Item> items = new();
    private readonly List<int> order = new();
    private readonly List<SortingGroup> groups = new();
    private readonly Comparison<int> compare;

    public RenderSorter()
    {
        // Made once: sorting with a comparer object would wrap it in a new delegate on every sort.
        compare = Compare;
    }

    /// <summary>One key of a renderer's chain: a group's (with the group) or the renderer's own (group null).</summary>
    internal readonly record struct Level(int Layer, int Order, float Depth, int Tie, SortingGroup? Group);

    internal readonly record struct Item(Renderer Renderer, int Start, int Count);

    public int Count => order.Count;

    /// <summary>The i-th renderer in drawing order.</summary>
    public Item At(int index) => items[order[index]];

    public Level LevelAt(int index) => levels[index];

    public void Clear()
    {
        levels.Clear();
        items.Clear();
        order.Clear();
    }

    /// <summary>Adds a renderer with its chain; the depth of a point is its distance in front of the camera.</summary>
    public void Add(Renderer renderer, in OrthographicProjection projection)
    {
        groups.Clear();
        for (var t = renderer.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is SortingGroup { Enabled: true } group)
                {
                    groups.Add(group);
                }
            }
        }
        var start = levels.Count;
        for (var i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            levels.Add(new Level(SortingLayer.GetLayerValueFromID(g.SortingLayerID), g.SortingOrder, projection.WorldToPixel(g.Transform.Position).Z, g.Sequence, g));
        }
        levels.Add(new Level(SortingLayer.GetLayerValueFromID(renderer.SortingLayerID), renderer.SortingOrder,
            projection.WorldToPixel(renderer.Transform.Position).Z, renderer.Sequence, null));
        order.Add(items.Count);
        items.Add(new Item(renderer, start, levels.Count - start));
    }

    public void Sort() => order.Sort(compare);

    private int Compare(int a, int b)
    {
        var x = items[a];
        var y = items[b];
        var n = Math.Min(x.Count, y.Count);
        for (var i = 0; i < n; i++)
        {
            var c = CompareLevel(levels[x.Start + i], levels[y.Start + i]);
            if (c != 0)
            {
                return c;
            }
        }
        return x.Count.CompareTo(y.Count);
    }

    private static int CompareLevel(in Level a, in Level b)
    {
        if (a.Layer != b.Layer)
        {
            return a.Layer.CompareTo(b.Layer);
        }
        if (a.Order != b.Order)
        {
            return a.Order.CompareTo(b.Order);
        }
        if (a.Depth != b.Depth)
        {
            return b.Depth.CompareTo(a.Depth);
        }
        // A group's members stay together after any renderer of equal key that is not in the group.
        if (a.Group != b.Group && (a.Group is null || b.Group is null))
        {
            return a.Group is null ? -1 : 1;
        }
        return a.Tie.CompareTo(b.Tie);
    }
}
