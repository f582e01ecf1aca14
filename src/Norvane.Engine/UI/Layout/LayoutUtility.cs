/*
 * Answers how large one object wants to be along an axis, for layout groups and size fitters. Each
 * getter hands Property a small reader for one value, and Property searches the object's
 * components by priority. Nothing is cached, so an answer is as current as the elements' last
 * calculation. IgnoresLayout is the separate test by which a group leaves out a child.
 */
using Norvane.Engine.Core;

namespace Norvane.Engine.UI.Layout;

/// <summary>Reads an object's layout sizes from its layout elements: the highest priority with an opinion wins, the largest value among equals.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rect) => Property(rect, static e => e.MinWidth, 0f);

    /// <summary>
    /// The inner maximum lifts each element's preferred width to its own minimum; the outer one
    /// covers a minimum from another priority. If priority 1 gives only a preferred 30 and priority
    /// 0 a minimum of 50, the result is 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        Math.Max(Property(rect, static e => e.MinWidth, 0f), Property(rect, static e => Math.Max(e.MinWidth, e.PreferredWidth), 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, static e => e.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Property(rect, static e => e.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        Math.Max(Property(rect, static e => e.MinHeight, 0f), Property(rect, static e => Math.Max(e.MinHeight, e.PreferredHeight), 0f));

    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, static e => e.FlexibleHeight, 0f);

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>Whether an object stays out of its parent's layout group.</summary>
    public static bool IgnoresLayout(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Disabling the ignoring component brings the object back into its parent's group.
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i] is Behaviour { Enabled: true })
            {
                return true;
            }
        }
        return false;
    }

    // Priorities are visited from the highest down, so an element of lower priority is never asked while a higher one answers.
    private static float Property(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        var components = rect.GameObject.Components;
        var ceiling = int.MaxValue;
        // Lets a priority of int.MaxValue take part in the first round; later rounds look strictly
        // below the level just tried.
        var ceilingIncluded = true;
        while (true)
        {
            var level = int.MinValue;
            var any = false;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not ILayoutElement element || !Counts(c))
                {
                    continue;
                }
                var p = element.LayoutPriority;
                // The any flag is needed because level starts at int.MinValue, which can also be a
                // real priority.
                if ((p < ceiling || (ceilingIncluded && p == ceiling)) && (!any || p > level))
                {
                    level = p;
                    any = true;
                }
            }
            if (!any)
            {
                return fallback;
            }
            var found = false;
            var best = 0f;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not ILayoutElement element || !Counts(c) || element.LayoutPriority != level)
                {
                    continue;
                }
                var value = read(element);
                // Negative means no opinion, but 0 is an answer: 0 at priority 1 hides 40 at
                // priority 0.
                if (value >= 0f && (!found || value > best))
                {
                    best = value;
                    found = true;
                }
            }
            if (found)
            {
                return best;
            }
            // No priority lies below this one, so the search ends.
            if (level == int.MinValue)
            {
                return fallback;
            }
            // The whole level had no opinion, so the next lower one is asked; a LayoutElement left
            // at -1 thus yields to an image's own size. The ceiling drops each round, so the loop
            // ends.
            ceiling = level;
            ceilingIncluded = false;
        }
    }

    private static bool Counts(Component c) => c is not Behaviour b || b.Enabled;
}
