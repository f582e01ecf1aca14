using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.UI;

/// <summary>Alpha, interaction and pointer hits for a whole subtree: alphas multiply down the tree, the flags must hold at every group above.</summary>
[TemplateComponent]
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>The group's own alpha, from 0 to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether controls below may be used (together with every group above).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below take pointer hits (together with every group above).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, the groups above this one do not count for it or below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha the object is drawn with: the product of every enabled group from it up to the first that ignores its parents.</summary>
    public static float EffectiveAlpha(GameObject gameObject)
    {
        var result = 1f;
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is { Enabled: true })
            {
                result *= group.alpha;
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return result;
    }

    /// <summary>Whether every enabled group from the object up allows interaction.</summary>
    public static bool AllowsInteraction(GameObject gameObject) => Walk(gameObject, static g => g.Interactable);

    /// <summary>Whether every enabled group from the object up lets pointer hits through to its graphics.</summary>
    public static bool AllowsRaycasts(GameObject gameObject) => Walk(gameObject, static g => g.BlocksRaycasts);

    private static bool Walk(GameObject gameObject, Func<CanvasGroup, bool> flag)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is { Enabled: true })
            {
                if (!flag(group))
                {
                    return false;
                }
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }
}
