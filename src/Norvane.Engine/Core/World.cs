namespace Norvane.Engine.Core;

/// <summary>The scene: every scene object and behaviour, and the lifecycle calls the frame loop makes on them.</summary>
public sealed class World
{
    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> walk = new();
    private int ownerThread = Environment.CurrentManagedThreadId;
    private Gui.ImmediateGui? gui;

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Throws when a scene object is changed from a thread other than the frame thread.</summary>
    public void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != ownerThread)
        {
            throw new InvalidOperationException("Scene objects may be changed only on the frame thread.");
        }
    }

    /// <summary>Makes the calling thread the one that may change the scene; through <see cref="EngineHost.TakeFrameThread"/>.</summary>
    internal void MoveToCurrentThread() => ownerThread = Environment.CurrentManagedThreadId;

    public GameObject? Find(string name) => FirstActive(go => go.Name == name);

    public GameObject? FindWithTag(string tag) => FirstActive(go => go.Tag == tag);

    /// <summary>Every component of type T in the world, optionally also on inactive objects.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in roots.ToArray())
        {
            root.CollectInChildren(list, includeInactive);
        }
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots.ToArray())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Destroys every root object not marked to survive scene loads.</summary>
    public void UnloadScene()
    {
        foreach (var root in roots.ToArray())
        {
            if (!root.SurvivesSceneLoad)
            {
                Destroy(root);
            }
        }
    }

    /// <summary>Destroys every object, survivors included, calling disable and destroy on each behaviour.</summary>
    public void Clear()
    {
        foreach (var root in roots.ToArray())
        {
            Destroy(root);
        }
    }

    /// <remarks>Update phase: pending starts first, then every active and enabled behaviour in creation order.</remarks>
    public void RunUpdate()
    {
        RunPendingStarts();
        Walk(static b => b.InvokeUpdate());
    }

    /// <remarks>Late-update phase, after every update of the frame.</remarks>
    public void RunLateUpdate() => Walk(static b => b.InvokeLateUpdate());

    /// <remarks>Fixed-step phase, once per fixed step.</remarks>
    public void RunFixedUpdate() => Walk(static b => b.InvokeFixedUpdate());

    /// <remarks>Draw phase, last: immediate-mode GUI behaviours in creation order.</remarks>
    internal void RunGui(Backends.IBackend backend)
    {
        walk.Clear();
        foreach (var b in behaviours)
        {
            if (b is Gui.GuiBehaviour && b.Started && b.IsActiveAndEnabled)
            {
                walk.Add(b);
            }
        }
        if (walk.Count == 0)
        {
            return;
        }
        // One GUI per backend for the world's life, and no closure per behaviour: the draw phase allocates nothing.
        if (gui is null || gui.Backend != backend)
        {
            gui = new Gui.ImmediateGui(backend);
        }
        foreach (var b in walk)
        {
            try
            {
                ((Gui.GuiBehaviour)b).InvokeOnGui(gui);
            }
            catch (Exception e)
            {
                EngineHost.Log.Exception(e);
            }
        }
    }

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal void Register(Behaviour behaviour)
    {
        behaviours.Add(behaviour);
        if (behaviour.GameObject.ActiveInHierarchy)
        {
            Activate(behaviour);
        }
    }

    internal void Unregister(Behaviour behaviour)
    {
        Deactivate(behaviour);
        if (behaviour.Awoken)
        {
            behaviour.InvokeOnDestroy();
        }
        behaviours.Remove(behaviour);
        pendingStart.Remove(behaviour);
    }

    internal void RefreshEnabled(Behaviour behaviour)
    {
        if (!behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (behaviour.Enabled)
        {
            Activate(behaviour);
        }
        else
        {
            Deactivate(behaviour);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below an object and calls awake, enable or disable where it changed.</summary>
    internal void RefreshActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        var active = go.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active == go.ActiveInHierarchy)
        {
            return;
        }
        go.ActiveInHierarchy = active;
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b && b.IsAlive)
            {
                if (active)
                {
                    Activate(b);
                }
                else
                {
                    Deactivate(b);
                }
            }
        }
        foreach (var child in go.Transform.Children.ToArray())
        {
            RefreshActive(child.GameObject);
        }
    }

    internal void Destroy(GameObject go)
    {
        CheckThread();
        if (!go.IsAlive)
        {
            return;
        }
        foreach (var child in go.Transform.Children.ToArray())
        {
            Destroy(child.GameObject);
        }
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                Unregister(b);
            }
        }
        go.Transform.DetachFromParentForDestroy();
        go.DetachAllComponents();
        go.MarkDestroyed();
    }

    private void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.InvokeAwake();
            if (!b.IsAlive || !b.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            b.InvokeOnEnable();
            if (!b.Started && !pendingStart.Contains(b))
            {
                pendingStart.Add(b);
            }
        }
    }

    private static void Deactivate(Behaviour b)
    {
        if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            b.InvokeOnDisable();
        }
    }

    private void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            walk.Clear();
            walk.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in walk)
            {
                // One disabled again before its first frame is queued anew by its next enable.
                if (!b.Started && b.IsActiveAndEnabled)
                {
                    b.Started = true;
                    Guard(b.InvokeStart);
                }
            }
        }
    }

    private void Walk(Action<Behaviour> step)
    {
        walk.Clear();
        walk.AddRange(behaviours);
        foreach (var b in walk)
        {
            if (b.Started && b.IsActiveAndEnabled)
            {
                try
                {
                    step(b);
                }
                catch (Exception e)
                {
                    EngineHost.Log.Exception(e);
                }
            }
        }
    }

    // One behaviour's failure is logged and never stops the others.
    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            EngineHost.Log.Exception(e);
        }
    }

    private GameObject? FirstActive(Func<GameObject, bool> match)
    {
        foreach (var root in roots)
        {
            var found = FirstActive(root, match);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? FirstActive(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }
        if (match(go))
        {
            return go;
        }
        foreach (var child in go.Transform.Children)
        {
            var found = FirstActive(child.GameObject, match);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
