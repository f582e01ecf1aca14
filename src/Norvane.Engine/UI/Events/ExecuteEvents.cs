using Norvane.Engine.Core;

namespace Norvane.Engine.UI.Events;

/// <summary>Sends interface events to the handlers on an object, or to the first object up the tree that handles them.</summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> DragHandler = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IScrollHandler, PointerEventData> ScrollHandler = static (h, d) => h.OnScroll(d);
    public static readonly Action<ISelectHandler, BaseEventData?> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData?> DeselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly Action<IMoveHandler, AxisEventData> MoveHandler = static (h, d) => h.OnMove(d);
    public static readonly Action<ISubmitHandler, BaseEventData?> SubmitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData?> CancelHandler = static (h, d) => h.OnCancel(d);

    private static readonly Stack<List<Component>> Pool = new();

    /// <summary>Calls the event on every active handler component of the object; a failing handler is logged and the rest still run.</summary>
    public static bool Execute<T, TData>(GameObject? target, TData data, Action<T, TData> functor)
        where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive)
        {
            return false;
        }
        var handlers = Pool.Count > 0 ? Pool.Pop() : new List<Component>();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && ShouldSend(components[i]))
            {
                handlers.Add(components[i]);
            }
        }
        var any = handlers.Count > 0;
        foreach (var c in handlers)
        {
            if (!c.IsAlive)
            {
                continue;
            }
            try
            {
                functor((c as T)!, data);
            }
            catch (Exception e)
            {
                EngineHost.Log.Exception(e);
            }
        }
        handlers.Clear();
        Pool.Push(handlers);
        return any;
    }

    /// <summary>Sends the event to the first object from the target up that handles it; that object, or none.</summary>
    public static GameObject? ExecuteHierarchy<T, TData>(GameObject? root, TData data, Action<T, TData> functor)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            Execute(handler, data, functor);
        }
        return handler;
    }

    /// <summary>The first object from the target up with an active handler of the event, or none.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root)
        where T : class, IEventSystemHandler
    {
        if (root is null || !root.IsAlive)
        {
            return null;
        }
        for (var t = root.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Whether the object has an active handler of the event.</summary>
    public static bool CanHandle<T>(GameObject gameObject)
        where T : class, IEventSystemHandler
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && ShouldSend(components[i]))
            {
                return true;
            }
        }
        return false;
    }

    private static bool ShouldSend(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;
}
