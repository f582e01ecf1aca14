using Norvane.Engine.Assets;

namespace Norvane.Scripts.Settings;

/// <summary>The content's asset folders, and the switch of the asset-bundle diagnostics.</summary>
public sealed class AssetSettings : DataAsset
{
    public List<AssetSettingObject> Assets = new();

    public bool EnableDiagnostics;

    /// <summary>The built-in "AssetSettings", loaded on first use; null when the resources lack it.</summary>
    public static AssetSettings? Instance => BuiltInSettings<AssetSettings>.Instance;

    /// <summary>True when the settings asset exists and turns the diagnostics on.</summary>
    public static bool DiagnosticsEnabled => Instance is { EnableDiagnostics: true };
}
