using Norvane.Engine.Core;

namespace Norvane.Scripts.Utilities;

/// <summary>Conveniences on scene objects and components.</summary>
public static class EngineExtensions
{
    /// <summary>Sets the object's own active flag, only when the object is alive and the flag differs.</summary>
    public static void SetActiveEx(this GameObject? gameObject, bool active)
    {
        if (!EngineObject.Alive(gameObject) || gameObject!.ActiveSelf == active)
        {
            return;
        }
        gameObject.SetActive(active);
    }

    /// <summary>The T on the component's scene object, added when missing.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.GameObject.GetOrAddComponent<T>();

    /// <summary>The T on the scene object, added when missing.</summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component, new() =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
}
