namespace Norvane.Engine.Core;

/// <summary>Base of every object the engine owns: scene objects, components and loaded assets.</summary>
public abstract class EngineObject
{
    private bool destroyed;

    public string Name { get; set; } = "";

    /// <summary>False once the object has been destroyed; game code tests this instead of null.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>Destroys a scene object (with its children) or a component; null or dead objects are ignored.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }
        obj.DestroySelf();
    }

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is { destroyed: false };

    internal void MarkDestroyed() => destroyed = true;

    protected abstract void DestroySelf();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
