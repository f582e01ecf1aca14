namespace Norvane.Engine.Core;

/// <summary>A scene object: a named, tagged node of the transform tree that carries components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Makes a scene object at the root of the current world.</summary>
    public GameObject(string name = "GameObject", bool rectTransform = false)
        : this(EngineHost.World, name, rectTransform)
    {
    }

    /// <summary>Makes a scene object at the root of the given world.</summary>
    public GameObject(World world, string name = "GameObject", bool rectTransform = false)
    {
        // Added from another thread, the root would race the frame thread's own changes to the root list.
        world.CheckThread();
        World = world;
        Name = name;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        world.AddRoot(this);
    }

    public World World { get; }

    public Transform Transform { get; private set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    /// <summary>Kept alive when the world unloads its scene.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; internal set; } = true;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Marks a root object (or the root above it) to survive scene unloads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Transform.Root.GameObject.SurvivesSceneLoad = true;

    /// <summary>The first active scene object with this name, searched from the roots down.</summary>
    public static GameObject? Find(string name) => EngineHost.World.Find(name);

    /// <summary>The first active scene object with this tag.</summary>
    public static GameObject? FindWithTag(string tag) => EngineHost.World.FindWithTag(tag);

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        World.CheckThread();
        activeSelf = value;
        World.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches a component made by the caller and runs its lifecycle as for a new one.</summary>
    public Component AddComponent(Component component)
    {
        World.CheckThread();
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Can't add a component to the destroyed object {Name}.");
        }
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour behaviour)
        {
            World.Register(behaviour);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first T on this object or any parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    internal void RemoveComponent(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform is destroyed with its scene object only.");
        }
        World.CheckThread();
        if (component is Behaviour behaviour)
        {
            World.Unregister(behaviour);
        }
        components.Remove(component);
        component.MarkDestroyed();
    }

    protected override void DestroySelf() => World.Destroy(this);

    internal void DetachAllComponents()
    {
        foreach (var c in components)
        {
            c.MarkDestroyed();
        }
        components.Clear();
    }
}
