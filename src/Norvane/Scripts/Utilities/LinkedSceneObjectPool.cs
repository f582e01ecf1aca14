using Norvane.Engine.Core;

namespace Norvane.Scripts.Utilities;

/// <summary>A <see cref="LinkedPool{T}"/> of components whose scene objects wait inactive while pooled.</summary>
/// <remarks>A value type: keep it in a field and call it there, never on a copy.</remarks>
public struct LinkedSceneObjectPool<T>
    where T : Component, ILinkedPoolNode<T>, new()
{
    private LinkedPool<T> pool;

    /// <summary>The number of pooled items.</summary>
    public readonly int Size => pool.Size;

    /// <summary>A pooled item, or a new scene object with a T when none is left; active, and renamed when a name is given.</summary>
    public T Pop(string name)
    {
        T item;
        do
        {
            if (!pool.TryPop(out var pooled))
            {
                pooled = new GameObject(name).AddComponent<T>();
            }
            item = pooled;
        }
        // An item whose scene object was destroyed while pooled is dropped.
        while (!EngineObject.Alive(item.GameObject));
        item.GameObject.SetActiveEx(true);
        if (!string.IsNullOrEmpty(name) && item.GameObject.Name != name)
        {
            item.GameObject.Name = name;
        }
        return item;
    }

    /// <summary>Deactivates the item's scene object and pools it; false when the pool refused it (it then stays inactive).</summary>
    public bool TryPush(T item)
    {
        item.GameObject.SetActiveEx(false);
        return pool.TryPush(item);
    }

    /// <summary>Empties the pool, destroying every pooled component.</summary>
    public void Clear()
    {
        while (pool.TryPop(out var item))
        {
            EngineObject.Destroy(item);
        }
    }
}
