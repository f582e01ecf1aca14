using Norvane.Engine.Assets;
using Norvane.Engine.Core;

namespace Norvane.Scripts.Settings;

/// <summary>Holds a settings asset of the built-in resources, loaded by its type's name on first use and again once the held one is destroyed.</summary>
internal static class BuiltInSettings<T> where T : DataAsset
{
    private static T? instance;

    /// <summary>The settings asset; null while the resources lack it.</summary>
    public static T? Instance => EngineObject.Alive(instance) ? instance : instance = Resources.Load<T>(typeof(T).Name);
}
