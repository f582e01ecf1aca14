/*
 * Walks a transform tree in four passes, each relying on what the one before left in the
 * components. The calculate passes recurse first and then ask the object's layout elements, so
 * sizes flow upwards; the set passes run the object's controllers first and then recurse, so final
 * sizes flow downwards. Nothing is kept here between passes or runs.
 */
using Norvane.Engine.Core;

namespace Norvane.Engine.UI.Layout;

/// <summary>Runs layout over a tree: sizes are gathered children first and set parents first, widths before heights.</summary>
/// <remarks>The interface lays every canvas out once a frame, after late update; code that needs sizes at once forces a rebuild.</remarks>
public static class LayoutRebuilder
{
    /// <summary>Lays out the tree below the rectangle now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Run(root);

    internal static void Run(Transform root)
    {
        // Widths are set before heights are calculated because a height may depend on the final
        // width, as with wrapped text.
        CalculateHorizontal(root);
        SetHorizontal(root);
        CalculateVertical(root);
        SetVertical(root);
    }

    private static void CalculateHorizontal(Transform t)
    {
        // Stopping here also leaves out the whole subtree, even rect transforms further down.
        if (t is not RectTransform || !t.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // Children go first because a group adds up the sizes they report when its own turn
            // comes.
            CalculateHorizontal(children[i]);
        }
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && Enabled(components[i]))
            {
                element.CalculateLayoutInputHorizontal();
            }
        }
    }

    private static void CalculateVertical(Transform t)
    {
        if (t is not RectTransform || !t.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CalculateVertical(children[i]);
        }
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && Enabled(components[i]))
            {
                element.CalculateLayoutInputVertical();
            }
        }
    }

    private static void SetHorizontal(Transform t)
    {
        if (t is not RectTransform || !t.GameObject.ActiveInHierarchy)
        {
            return;
        }
        // The parent goes first: it may set a child's width, which the child's own controllers
        // then divide among their children.
        Control(t, static c => c.SetLayoutHorizontal());
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetHorizontal(children[i]);
        }
    }

    private static void SetVertical(Transform t)
    {
        if (t is not RectTransform || !t.GameObject.ActiveInHierarchy)
        {
            return;
        }
        Control(t, static c => c.SetLayoutVertical());
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetVertical(children[i]);
        }
    }

    // A controller of its own size runs before the controllers that place the children.
    private static void Control(Transform t, Action<ILayoutController> step)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Groups read their rectangle's size to place children, so a size set later in the
            // same step would leave those placements out of date.
            if (components[i] is ILayoutSelfController self && Enabled(components[i]))
            {
                step(self);
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            // Self controllers are excluded since they also implement ILayoutController and would
            // run twice.
            if (components[i] is ILayoutController controller and not ILayoutSelfController && Enabled(components[i]))
            {
                step(controller);
            }
        }
    }

    /// <summary>
    /// A component that is not a behaviour is treated as enabled.
    /// </summary>
    private static bool Enabled(Component c) => c is not Behaviour b || b.Enabled;
}
