using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.Utilities;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>Lays out one copy of an item template per data element, in order, reusing copies between refreshes.</summary>
/// <remarks>
/// Copies are made on demand under the pool's object and never destroyed by the pool. They are taken from the front of
/// the free list and given back to its end in use order, so which copy gets which index depends on the history.
/// </remarks>
public sealed class UIItemPool : UIItemPresenter
{
    private readonly List<GameObject> activityGoPool = new();
    private readonly List<GameObject> freeGoPool = new();

    [UIFieldInit("template")]
    private GameObject? template;

    private int startSiblingIndex;

    /// <summary>The copies in use, in the order they were taken.</summary>
    public IReadOnlyList<GameObject> ActivityGoPool => activityGoPool;

    /// <summary>Takes the first nested item as the template copy unless the "template" slot gave one, hides it and keeps its sibling position.</summary>
    /// <remarks>At the next start-up phase after the pool was set up.</remarks>
    public override void Start()
    {
        if (template is null)
        {
            template = ChildrenUIList.Keys.FirstOrDefault()?.SceneObject;
        }
        if (template is not null)
        {
            template.SetActive(false);
            startSiblingIndex = template.Transform.GetSiblingIndex();
        }
    }

    /// <summary>Shows exactly one copy per element, in order: each copy is placed, activated, given its element and then passed to the callback.</summary>
    /// <remarks>The copies in use are released first; without a list or a template copy nothing is shown.</remarks>
    public void UpdateList<TData, TItem>(IReadOnlyList<TData>? list, Action<TItem, int>? callback = null)
        where TItem : UIItemPresenter, IUIPool<TData>
    {
        ReleaseAll();
        if (list is null || template is null)
        {
            return;
        }
        // The count is read at every step: a callback may change the list.
        for (var index = 0; index < list.Count; index++)
        {
            var item = GetItemPresenter<TItem>(out var copy);
            if (item is null)
            {
                continue;
            }
            copy.Transform.SetSiblingIndex(index + startSiblingIndex);
            copy.SetActive(true);
            item.PoolSetData(list[index], index);
            callback?.Invoke(item, index);
        }
    }

    /// <summary>Gives every copy in use back to the free list, inactive.</summary>
    public void ReleaseAll()
    {
        foreach (var copy in activityGoPool)
        {
            if (!freeGoPool.Contains(copy))
            {
                freeGoPool.Add(copy);
            }
            copy.SetActiveEx(false);
        }
        activityGoPool.Clear();
    }

    /// <summary>The same as <see cref="ReleaseAll"/>.</summary>
    public void Init() => ReleaseAll();

    // Takes the first free copy (made from the template when none is free) and gives its presenter when it is a T.
    private T? GetItemPresenter<T>(out GameObject copy) where T : UIItemPresenter
    {
        if (freeGoPool.Count == 0)
        {
            var made = Instantiator.Instantiate(template!, SceneObject!.Transform);
            made.SetActive(false);
            made.Transform.LocalScale = Vector3.One;
            made.Transform.LocalPosition = Vector3.Zero;
            freeGoPool.Add(made);
        }
        copy = freeGoPool[0];
        freeGoPool.RemoveAt(0);
        activityGoPool.Add(copy);
        var selector = copy.GetComponent<UIItemSelector>();
        if (selector is null || FindItemClass(selector) is not { } type)
        {
            return null;
        }
        return GetOrAddItemPresenterToSceneObject(selector, type, Scope!) as T;
    }
}
