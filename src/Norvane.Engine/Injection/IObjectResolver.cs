using System.Diagnostics.CodeAnalysis;
using Norvane.Engine.Core;

namespace Norvane.Engine.Injection;

/// <summary>A built container scope: resolves registered services and injects objects it did not create.</summary>
public interface IObjectResolver
{
    /// <summary>The service registered as T; throws when none is.</summary>
    T Resolve<T>() where T : notnull;

    /// <summary>The service registered as the given type; throws when none is.</summary>
    object Resolve(Type serviceType);

    /// <summary>The service registered as T, or false when none is.</summary>
    bool TryResolve<T>([MaybeNullWhen(false)] out T instance) where T : notnull;

    /// <summary>Fills the [Inject] fields, properties and methods of an object made outside the container.</summary>
    void Inject(object instance);

    /// <summary>Injects every component of the object and of its descendants, inactive ones included.</summary>
    void InjectGameObject(GameObject gameObject);

    /// <summary>Builds a child scope that sees this scope's registrations and adds its own.</summary>
    IScopedObjectResolver CreateScope(Action<ContainerBuilder>? install = null);
}
