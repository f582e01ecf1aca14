using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.Rendering;

/// <summary>Sorts every renderer below it as one unit, by the group's own layer and order; inside, renderers sort among themselves.</summary>
/// <remarks>Sprite masks inside a group reach only renderers of that group.</remarks>
[TemplateComponent]
public sealed class SortingGroup : Behaviour
{
    private static int sequence;

    public SortingGroup()
    {
        Sequence = Interlocked.Increment(ref sequence);
    }

    public int SortingLayerID { get; set; }

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(SortingLayerID);
        set => SortingLayerID = SortingLayer.NameToID(value);
    }

    public int SortingOrder { get; set; }

    /// <summary>Keeps two groups of equal layer and order from interleaving.</summary>
    internal int Sequence { get; }

    /// <summary>The nearest enabled group on the object or above it, or null.</summary>
    internal static SortingGroup? Nearest(GameObject from)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is SortingGroup { Enabled: true } group)
                {
                    return group;
                }
            }
        }
        return null;
    }
}
