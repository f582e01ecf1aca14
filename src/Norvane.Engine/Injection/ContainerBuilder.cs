using Autofac;
using Norvane.Engine.Core;
using AutofacBuilder = Autofac.ContainerBuilder;

namespace Norvane.Engine.Injection;

/// <summary>Collects the registrations, entry points and build callbacks of one container scope, then builds it.</summary>
public sealed class ContainerBuilder
{
    private static readonly Type[] entryPointInterfaces =
    {
        typeof(IInitializable), typeof(IStartable), typeof(ITickable), typeof(IAsyncStartable), typeof(IFixedTickable),
    };

    private readonly List<RegistrationBuilder> registrations = new();
    private readonly List<Action<ScopedObjectResolver>> buildCallbacks = new();
    private EntryPointDispatcher? dispatcher;
    private Action<Exception>? exceptionHandler;
    private bool built;

    /// <summary>The scene object below which components of the hierarchy are looked for first; null searches the whole world.</summary>
    public GameObject? SceneRoot { get; set; }

    /// <summary>Registers a type the container creates with constructor injection.</summary>
    public RegistrationBuilder Register<T>(Lifetime lifetime) where T : class => Register(typeof(T), lifetime);

    /// <summary>Registers a type the container creates with constructor injection.</summary>
    public RegistrationBuilder Register(Type type, Lifetime lifetime) =>
        Add(RegistrationBuilder.ForType(type, lifetime, entryPointKey: null));

    /// <summary>Registers a ready object, reachable as T unless other types are named.</summary>
    public RegistrationBuilder RegisterInstance<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Add(RegistrationBuilder.ForInstance(instance, typeof(T)));
    }

    /// <summary>Registers a ready object that the function gives at its first resolve, reachable as T unless other types are named.</summary>
    /// <remarks>
    /// For an object still being made elsewhere while the container is built; the function is called once, and the
    /// container, as with any ready instance, neither injects nor disposes what it gives.
    /// </remarks>
    public RegistrationBuilder RegisterDeferredInstance<T>(Func<T> instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Add(RegistrationBuilder.ForDeferred(instance));
    }

    /// <summary>Registers an entry point: created at build and driven through the entry-point interfaces it implements.</summary>
    public RegistrationBuilder RegisterEntryPoint<T>(Lifetime lifetime = Lifetime.Singleton) where T : class => RegisterEntryPoint(typeof(T), lifetime);

    /// <summary>Registers an entry point of a type known only at run time, as <see cref="RegisterEntryPoint{T}"/> does.</summary>
    public RegistrationBuilder RegisterEntryPoint(Type type, Lifetime lifetime = Lifetime.Singleton)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (dispatcher is null)
        {
            // The dispatcher's place among the build callbacks is fixed by the first entry point.
            dispatcher = new EntryPointDispatcher();
            buildCallbacks.Add(dispatcher.Dispatch);
        }
        var key = new object();
        var registration = RegistrationBuilder.ForType(type, lifetime, key);
        foreach (var entryPoint in entryPointInterfaces)
        {
            if (entryPoint.IsAssignableFrom(type))
            {
                registration.As(entryPoint);
            }
        }
        dispatcher.Add(key);
        return Add(registration);
    }

    /// <summary>Registers the T of the scope's scene hierarchy (inactive objects included), found and injected at build.</summary>
    public RegistrationBuilder RegisterComponentInHierarchy<T>() where T : Component
    {
        var key = new object();
        var registration = RegistrationBuilder.ForLocated(typeof(T), key, FindInHierarchy<T>);
        buildCallbacks.Add(resolver => resolver.ResolveKeyed(key));
        return Add(registration);
    }

    /// <summary>Runs the callback once the container is built, after the callbacks registered before it.</summary>
    public void RegisterBuildCallback(Action<IObjectResolver> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        buildCallbacks.Add(callback);
    }

    /// <summary>Receives the exceptions of this scope's entry-point steps instead of the engine log.</summary>
    public void RegisterEntryPointExceptionHandler(Action<Exception> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        exceptionHandler = handler;
    }

    /// <summary>Builds the root container and runs its build callbacks; the caller disposes it.</summary>
    public IScopedObjectResolver Build() => Build(null);

    internal void AddBuildCallback(Action<ScopedObjectResolver> callback) => buildCallbacks.Add(callback);

    internal ScopedObjectResolver Build(ScopedObjectResolver? parent)
    {
        if (built)
        {
            throw new InvalidOperationException("A container builder builds one container; make a new builder for another.");
        }
        built = true;
        var resolver = new ScopedObjectResolver(parent, SceneRoot, exceptionHandler ?? parent?.EntryPointExceptionHandler);
        void Configure(AutofacBuilder target)
        {
            target.RegisterInstance(resolver).As<IObjectResolver>().ExternallyOwned();
            foreach (var registration in registrations)
            {
                registration.Apply(target);
            }
        }
        if (parent is null)
        {
            var target = new AutofacBuilder();
            Configure(target);
            resolver.Open(target.Build());
        }
        else
        {
            resolver.Open(parent.Lifetime.BeginLifetimeScope(Configure));
        }
        resolver.RunBuildCallbacks(buildCallbacks);
        return resolver;
    }

    private RegistrationBuilder Add(RegistrationBuilder registration)
    {
        if (built)
        {
            throw new InvalidOperationException("The container is built already; register before building.");
        }
        registrations.Add(registration);
        return registration;
    }

    private T FindInHierarchy<T>() where T : Component
    {
        var found = SceneRoot is { IsAlive: true } root ? root.GetComponentInChildren<T>(includeInactive: true) : null;
        found ??= (SceneRoot?.World ?? EngineHost.World).FindObjectOfType<T>(includeInactive: true);
        return found ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene hierarchy to register.");
    }
}
