using Norvane.Engine.Core;

namespace Norvane.Engine.Injection;

/// <summary>A scene component that builds a container from its <see cref="Configure"/> step and owns it while it lives.</summary>
public class LifetimeScope : Behaviour
{
    private IScopedObjectResolver? container;

    /// <summary>Whether awake builds the container; a subclass or the scene may turn it off and call <see cref="Build"/> itself.</summary>
    public bool BuildOnAwake { get; set; } = true;

    /// <summary>Scene objects whose components the scope injects as soon as its container exists.</summary>
    public List<GameObject> AutoInjectGameObjects { get; set; } = new();

    /// <summary>Whether the container has been built and not yet disposed.</summary>
    public bool IsBuilt => container is not null;

    /// <summary>The built container; throws before the build and after the scope is destroyed.</summary>
    public IObjectResolver Container =>
        container ?? throw new InvalidOperationException($"The scope {Name} has no container: it is built on awake or by Build, and disposed on destroy.");

    /// <remarks>Once, when the scope object is first active, unless <see cref="BuildOnAwake"/> is off.</remarks>
    protected override void Awake()
    {
        if (BuildOnAwake)
        {
            Build();
        }
    }

    /// <remarks>Once, when the scope is destroyed: disposes the container and what it created.</remarks>
    protected override void OnDestroy()
    {
        var built = container;
        container = null;
        try
        {
            built?.Dispose();
        }
        catch (Exception e)
        {
            // A failing service dispose must not stop the rest of the scene from being torn down.
            EngineHost.Log.Exception(e);
        }
    }

    /// <summary>Registers the scope's services; runs once, inside <see cref="Build"/>.</summary>
    protected virtual void Configure(ContainerBuilder builder)
    {
    }

    /// <summary>Builds the container from <see cref="Configure"/> and runs its build callbacks.</summary>
    protected void Build()
    {
        if (container is not null)
        {
            throw new InvalidOperationException($"The scope {Name} is built already.");
        }
        var builder = new ContainerBuilder { SceneRoot = Transform.Root.GameObject };
        // First of all callbacks, so everything after it can reach the scope's container and the listed objects are injected.
        builder.AddBuildCallback(resolver =>
        {
            container = resolver;
            foreach (var gameObject in AutoInjectGameObjects)
            {
                if (EngineObject.Alive(gameObject))
                {
                    resolver.InjectGameObject(gameObject);
                }
            }
        });
        Configure(builder);
        try
        {
            builder.Build();
        }
        catch
        {
            container = null;
            throw;
        }
    }
}
