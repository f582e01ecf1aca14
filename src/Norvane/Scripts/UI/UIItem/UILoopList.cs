using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIItem;

/// <summary>Feeds a recycling scroll view: makes row objects from a template copy, takes them back, and has each row's presenter fetch its index's data.</summary>
/// <remarks>Only the rows in sight are alive; rows given back wait inactive under the list's object until the scroll view asks again.</remarks>
public class UILoopList : UIItemPresenter, IScrollRowSource, IScrollRowDataSource
{
    private readonly Stack<Transform> pool = new();
    private readonly Dictionary<GameObject, UIItemPresenter> uiItemPresentersCache = new();

    [UIFieldInit("loopScrollView")]
    private RecyclingScrollView? loopScrollView = null;

    [UIFieldInit("template")]
    private GameObject? template;

    /// <summary>Takes the first nested item as the row template unless the "template" slot gave one, and hides it.</summary>
    /// <remarks>At the next start-up phase after the list was set up.</remarks>
    public override void Start()
    {
        if (template is null)
        {
            template = ChildrenUIList.Keys.FirstOrDefault()?.SceneObject;
        }
        template?.SetActive(false);
    }

    /// <summary>Becomes the scroll view's row and data source, gives it the number of rows and refills it from the first row.</summary>
    /// <remarks>Without a row template the scroll view is given no rows.</remarks>
    public virtual void UpdateList(int totalCount)
    {
        if (loopScrollView is null)
        {
            return;
        }
        loopScrollView.RowSource = this;
        loopScrollView.DataSource = this;
        loopScrollView.TotalCount = template is null ? 0 : totalCount;
        loopScrollView.RefillCells(0, 0f);
    }

    /// <summary>A row given back before, or a new copy of the template, active, with its presenter made on first use.</summary>
    /// <remarks>The index is not used: a row fetches its data in <see cref="ProvideData"/>.</remarks>
    public virtual GameObject GetObject(int index)
    {
        var row = pool.Count > 0 ? pool.Pop().GameObject : Instantiator.Instantiate(template!);
        row.SetActive(true);
        if (!uiItemPresentersCache.ContainsKey(row)
            && row.GetComponent<UIItemSelector>() is { } selector
            && FindItemClass(selector) is { } type
            && GetOrAddItemPresenterToSceneObject(selector, type, Scope!) is { } presenter)
        {
            uiItemPresentersCache[row] = presenter;
        }
        return row;
    }

    /// <summary>Keeps a row the scroll view no longer shows: inactive, under the list's object.</summary>
    public virtual void ReturnObject(Transform row)
    {
        row.GameObject.SetActive(false);
        row.SetParent(SceneObject!.Transform, worldPositionStays: false);
        pool.Push(row);
    }

    /// <summary>Tells the row's presenter its index.</summary>
    public virtual void ProvideData(Transform row, int index)
    {
        if (uiItemPresentersCache.TryGetValue(row.GameObject, out var presenter) && presenter is IUILoopListItem item)
        {
            item.LoopSetData(index);
        }
    }
}
