/*
 * Describes one registration and later translates it into Autofac calls. A static factory fixes
 * the kind, the lifetime and the default service, the As methods then collect service types, and
 * Apply hands the result to Autofac while the container is being built. As calls made after Apply
 * no longer reach that container.
 */
using Autofac;
using AutofacBuilder = Autofac.ContainerBuilder;

namespace Norvane.Engine.Injection;

/// <summary>One registration of a container builder: which types it is reachable as.</summary>
public sealed class RegistrationBuilder
{
    private readonly List<Type> services = new();
    private readonly Kind kind;
    /// <summary>
    /// Exposed when no service was named; null for an entry point, which then has only its key and
    /// the interfaces added through As.
    /// </summary>
    private readonly Type? defaultService;
    private readonly object? instance;
    /// <summary>
    /// Finds the scene component; called from Apply, not when the registration is made.
    /// </summary>
    private readonly Func<object>? locate;
    private readonly ConstructorChoice? constructor;
    /// <summary>
    /// A unique object that lets a build callback resolve exactly this registration, even when
    /// others share its service types.
    /// </summary>
    private readonly object? key;
    /// <summary>
    /// Keeps the type argument of ForDeferred, which this non-generic class could not otherwise
    /// pass on to Autofac.
    /// </summary>
    private readonly Action<AutofacBuilder, Type[]>? registerDeferred;

    private RegistrationBuilder(Kind kind, Type implementationType, Lifetime lifetime, Type? defaultService,
        object? instance = null, Func<object>? locate = null, ConstructorChoice? constructor = null, object? key = null,
        Action<AutofacBuilder, Type[]>? registerDeferred = null)
    {
        this.kind = kind;
        ImplementationType = implementationType;
        Lifetime = lifetime;
        this.defaultService = defaultService;
        this.instance = instance;
        this.locate = locate;
        this.constructor = constructor;
        this.key = key;
        this.registerDeferred = registerDeferred;
    }

    private enum Kind
    {
        Created,
        Instance,
        Located,
        Deferred,
    }

    /// <summary>The type of the object the registration provides.</summary>
    public Type ImplementationType { get; }

    public Lifetime Lifetime { get; }

    /// <summary>Makes the registration reachable as the given type; once any is named, only named types reach it.</summary>
    public RegistrationBuilder As<TService>() => As(typeof(TService));

    /// <summary>Makes the registration reachable as the given type; once any is named, only named types reach it.</summary>
    public RegistrationBuilder As(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        // Checked here so that a wrong type fails at the registering call rather than at a
        // resolve.
        if (!serviceType.IsAssignableFrom(ImplementationType))
        {
            throw new ArgumentException($"{ImplementationType.Name} can't be registered as {serviceType.Name}: it is not one.", nameof(serviceType));
        }
        if (!services.Contains(serviceType))
        {
            services.Add(serviceType);
        }
        return this;
    }

    /// <summary>Makes the registration reachable as its own type.</summary>
    public RegistrationBuilder AsSelf() => As(ImplementationType);

    /// <summary>Makes the registration reachable as every interface its type implements, except the disposal ones.</summary>
    public RegistrationBuilder AsImplementedInterfaces()
    {
        // If nothing but disposal interfaces is found, no service is added and the default service
        // still applies.
        foreach (var serviceType in ImplementationType.GetInterfaces())
        {
            if (serviceType != typeof(IDisposable) && serviceType != typeof(IAsyncDisposable))
            {
                As(serviceType);
            }
        }
        return this;
    }

    internal static RegistrationBuilder ForType(Type type, Lifetime lifetime, object? entryPointKey)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Interfaces, structs, abstract and static classes and open generics are refused, since no
        // constructor could be called for them.
        if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"{type.Name} can't be created by the container: it is not a concrete class.", nameof(type));
        }
        // An entry point is reached as its entry-point interfaces unless more is asked for.
        var defaultService = entryPointKey is null ? type : null;
        return new RegistrationBuilder(Kind.Created, type, lifetime, defaultService, constructor: ConstructorChoice.For(type), key: entryPointKey);
    }

    /// <summary>
    /// The implementation type is the object's run-time type, so As accepts types the object has
    /// beyond serviceType.
    /// </summary>
    internal static RegistrationBuilder ForInstance(object instance, Type serviceType) =>
        new(Kind.Instance, instance.GetType(), Lifetime.Singleton, serviceType, instance: instance);

    internal static RegistrationBuilder ForLocated(Type componentType, object key, Func<object> locate) =>
        new(Kind.Located, componentType, Lifetime.Singleton, componentType, locate: locate, key: key);

    /// <summary>
    /// The object does not exist yet, so As can check only against T, not against the type the
    /// function will return.
    /// </summary>
    internal static RegistrationBuilder ForDeferred<T>(Func<T> instance) where T : class =>
        new(Kind.Deferred, typeof(T), Lifetime.Singleton, typeof(T), registerDeferred: (target, exposed) =>
            target.Register(_ => instance()).As(exposed).SingleInstance().ExternallyOwned());

    internal void Apply(AutofacBuilder target)
    {
        // Register of a class Foo without As exposes Foo; with As of IFoo it exposes IFoo alone,
        // and resolving Foo no longer finds it. An entry point with no named service gets an empty
        // array and is reachable by key only.
        var exposed = services.Count == 0 && defaultService is not null ? new[] { defaultService } : services.ToArray();
        // Making the plan here also brings out a malformed [Inject] member during the build
        // instead of at the first resolve.
        var injects = Injector.HasMembers(ImplementationType);
        switch (kind)
        {
            case Kind.Created:
                var choice = constructor!;
                // ForDelegate takes the type as a value, which suits types known only at run time,
                // and routes creation through ConstructorChoice.
                var created = Autofac.Builder.RegistrationBuilder.ForDelegate(ImplementationType, (context, _) => choice.Create(context)).As(exposed);
                // The callback runs when the target is built, after this method has finished, so
                // the key, lifetime and injection set below are part of what is registered.
                target.RegisterCallback(registry => Autofac.Builder.RegistrationBuilder.RegisterSingleComponent(registry, created));
                if (key is not null)
                {
                    // Keyed as object because the resolver asks by key without knowing the type.
                    created.Keyed(key, typeof(object));
                }
                // Created objects are not marked externally owned, so Autofac disposes the
                // disposable ones with the scope that holds them.
                switch (Lifetime)
                {
                    case Lifetime.Singleton:
                        created.SingleInstance();
                        break;
                    case Lifetime.Scoped:
                        created.InstancePerLifetimeScope();
                        break;
                    default:
                        created.InstancePerDependency();
                        break;
                }
                if (injects)
                {
                    // Runs after the constructor and before the object is handed out: receivers
                    // see it injected, but its constructor can't use injected members.
                    created.OnActivating(e => Injector.Inject(e.Instance, t => e.Context.Resolve(t)));
                }
                break;
            case Kind.Instance:
                // A ready instance belongs to whoever made it: the container neither injects nor disposes it.
                target.RegisterInstance(instance!).As(exposed).ExternallyOwned();
                break;
            case Kind.Located:
                // The search runs now, so a missing component makes the build throw before any
                // container exists. The scene owns the component, hence no disposal by the
                // container.
                var located = target.RegisterInstance(locate!()).As(exposed).Keyed(key!, typeof(object)).ExternallyOwned();
                if (injects)
                {
                    // Injection waits for the first resolve, which the build callback forces
                    // through the key; as a single instance it is injected once.
                    located.OnActivating(e => Injector.Inject(e.Instance, t => e.Context.Resolve(t)));
                }
                break;
            case Kind.Deferred:
                registerDeferred!(target, exposed);
                break;
        }
    }
}
