/*
 * Ties a component to its owning scene object: Attach stores the owner, and the other members
 * declared here forward to it, so they throw until Attach has run.
 */
namespace Norvane.Engine.Core;

/// <summary>A piece of behaviour or data attached to one scene object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Stays set after destruction, so a dead component still reaches its former owner.
    /// </summary>
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// Hides the base property instead of overriding it: ToString and EngineObject references use
    /// the component's own separate string, empty unless set.
    /// </summary>
    public new string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag => GameObject.Tag;

    /// <summary>
    /// Runs before a behaviour is registered with the world, so its lifecycle methods can already
    /// use the owner.
    /// </summary>
    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Throws for a Transform, which is destroyed only along with its scene object.
    /// </summary>
    protected override void DestroySelf() => GameObject.RemoveComponent(this);
}
