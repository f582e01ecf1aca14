/*
 * Wraps one Autofac lifetime scope to resolve services, inject existing objects and build child
 * scopes. An instance is constructed empty and cannot resolve until Open hands it its Autofac
 * scope and lists it with its parent. Resolve and TryResolve ask Autofac on each call, while both
 * inject methods go through a cache kept by this scope. Dispose works down the tree of children
 * before it releases the scope's own objects.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using Autofac;
using Autofac.Core;
using Norvane.Engine.Core;

namespace Norvane.Engine.Injection;

/// <summary>One built container scope over an Autofac lifetime scope, with the child scopes made from it.</summary>
internal sealed class ScopedObjectResolver : IScopedObjectResolver
{
    private readonly ScopedObjectResolver? parent;
    private readonly List<ScopedObjectResolver> children = new();
    /// <summary>
    /// Run in the order they were added, after the children are gone but before the Autofac scope
    /// is disposed, so a step can still use objects that scope owns. A step cannot resolve through
    /// this object, which already counts as disposed.
    /// </summary>
    private readonly List<Action> disposeSteps = new();
    // Services of a shared registration are one object in this scope, so injection takes them from here after the first resolve.
    private readonly ConcurrentDictionary<Type, object> sharedInstances = new();
    /// <summary>
    /// Kept as a field so that each injection passes the same delegate instead of allocating a new
    /// one from the method group.
    /// </summary>
    private readonly Func<Type, object> resolveForInjection;
    private ILifetimeScope? lifetime;
    private bool disposed;

    internal ScopedObjectResolver(ScopedObjectResolver? parent, GameObject? sceneRoot, Action<Exception>? entryPointExceptionHandler)
    {
        this.parent = parent;
        SceneRoot = sceneRoot;
        EntryPointExceptionHandler = entryPointExceptionHandler;
        resolveForInjection = ResolveForInjection;
    }

    internal GameObject? SceneRoot { get; }

    internal Action<Exception>? EntryPointExceptionHandler { get; }

    internal bool IsDisposed => disposed;

    /// <summary>
    /// Guards each use of the Autofac scope: after Dispose it throws ObjectDisposedException, and
    /// before Open InvalidOperationException.
    /// </summary>
    internal ILifetimeScope Lifetime
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return lifetime ?? throw new InvalidOperationException("The container scope is not built yet.");
        }
    }

    public T Resolve<T>() where T : notnull => Lifetime.Resolve<T>();

    public object Resolve(Type serviceType) => Lifetime.Resolve(serviceType);

    public bool TryResolve<T>([MaybeNullWhen(false)] out T instance) where T : notnull
    {
        if (Lifetime.TryResolve(typeof(T), out var found))
        {
            instance = (T)found;
            return true;
        }
        instance = default;
        return false;
    }

    public void Inject(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ObjectDisposedException.ThrowIf(disposed, this);
        Injector.Inject(instance, resolveForInjection);
    }

    public void InjectGameObject(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        foreach (var component in gameObject.GetComponentsInChildren<Component>(includeInactive: true))
        {
            Inject(component);
        }
    }

    public IScopedObjectResolver CreateScope(Action<ContainerBuilder>? install = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // The child starts with this scope's scene root, set before install runs so that the
        // callback already finds it on the builder.
        var builder = new ContainerBuilder { SceneRoot = SceneRoot };
        install?.Invoke(builder);
        return builder.Build(this);
    }

    /// <summary>Disposes the child scopes first, then stops this scope's entry points and disposes what it created.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        // Set before any other step, so a nested Dispose call returns at once and nothing new can
        // be resolved during teardown.
        disposed = true;
        // Each child removes itself from the list while it is disposed, so the loop walks a copy,
        // newest child first.
        var ownChildren = children.ToArray();
        for (var i = ownChildren.Length - 1; i >= 0; i--)
        {
            ownChildren[i].Dispose();
        }
        foreach (var step in disposeSteps)
        {
            step();
        }
        parent?.children.Remove(this);
        lifetime?.Dispose();
    }

    internal void Open(ILifetimeScope scope)
    {
        lifetime = scope;
        parent?.children.Add(this);
    }

    /// <summary>Runs the build callbacks in order; a failing one leaves no half-built scope behind.</summary>
    internal void RunBuildCallbacks(IEnumerable<Action<ScopedObjectResolver>> callbacks)
    {
        try
        {
            foreach (var callback in callbacks)
            {
                callback(this);
            }
        }
        catch
        {
            // The remaining callbacks are skipped, the scope leaves its parent's list, and the
            // caller gets the callback's own exception.
            Dispose();
            throw;
        }
    }

    // A story's fast-forward enters thousands of actions, each injected with the same few services.
    private object ResolveForInjection(Type serviceType)
    {
        // Read before the cache, so a disposed scope throws even for a type that is already
        // cached.
        var scope = Lifetime;
        if (sharedInstances.TryGetValue(serviceType, out var shared))
        {
            return shared;
        }
        var instance = scope.Resolve(serviceType);
        // Only shared registrations are cached; one that makes a new object per request must reach
        // Autofac each time, or later injections would receive the first object again.
        if (scope.ComponentRegistry.TryGetServiceRegistration(new TypedService(serviceType), out var registration)
            && registration.Registration.Sharing == InstanceSharing.Shared)
        {
            sharedInstances.TryAdd(serviceType, instance);
        }
        return instance;
    }

    internal object ResolveKeyed(object key) => Lifetime.ResolveKeyed<object>(key);

    internal void OnDispose(Action step) => disposeSteps.Add(step);

    /// <summary>
    /// A handler that throws does not pass its failure on to the caller: the exception it was given
    /// is logged first, then its own.
    /// </summary>
    internal void ReportEntryPointException(Exception exception)
    {
        if (EntryPointExceptionHandler is null)
        {
            EngineHost.Log.Exception(exception);
            return;
        }
        try
        {
            EntryPointExceptionHandler(exception);
        }
        catch (Exception failure)
        {
            EngineHost.Log.Exception(exception);
            EngineHost.Log.Exception(failure);
        }
    }
}
