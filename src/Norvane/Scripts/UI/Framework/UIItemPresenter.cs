using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.UI.Framework;

/// <summary>The base of item presenters: parts of a view with behaviour of their own, from item templates or nested in a template.</summary>
/// <remarks>An item stays in state <see cref="EnumViewState.Null"/> until it is disposed; its visibility is its object's active flag.</remarks>
public abstract class UIItemPresenter : UIObject
{
    private UIItemSelector? selector;

    /// <summary>The item's catalogue record; none for an item that has no record.</summary>
    public UIItemInfo? UIItemInfo { get; private set; }

    /// <summary>The selector on the item's root object.</summary>
    public UIItemSelector? Selector => selector;

    /// <summary>Sets the presenter up on its object, then keeps the catalogue record and the selector.</summary>
    /// <remarks>Once, by the creator, right after the presenter's scope was built.</remarks>
    public void Setup(GameObject gameObject, IScopedObjectResolver scope, UIItemInfo? info, UIItemSelector itemSelector)
    {
        Setup(gameObject, scope);
        UIItemInfo = info;
        selector = itemSelector;
    }
}
