using Norvane.Engine.Assets;

namespace Norvane.Scripts.Settings;

/// <summary>The build symbols of the log channels; a record for the build, not read while the game runs.</summary>
public sealed class BuildSettings : DataAsset
{
    public List<ScriptSymbolObject> ScriptSymbolObjects = new();

    /// <summary>The built-in "BuildSettings", loaded on first use; null when the resources lack it.</summary>
    public static BuildSettings? Instance => BuiltInSettings<BuildSettings>.Instance;
}
