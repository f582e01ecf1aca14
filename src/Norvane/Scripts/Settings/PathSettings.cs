using System.Text.Json;
using Norvane.Engine;
using Norvane.Engine.Assets;

namespace Norvane.Scripts.Settings;

/// <summary>The folders and names of the game's files: the settings asset's described folders and the paths code uses.</summary>
public sealed class PathSettings
{
    /// <summary>The asset bundles' folder and the name of their manifest bundle.</summary>
    public const string AssetBundles = "AssetBundles";

    public const string AssetBundleEx = ".bundle";

    public const string AssetBundleExWithoutDot = "bundle";

    /// <summary>The language bundle's name.</summary>
    public const string LanguageConfig = "language_config";

    /// <summary>The language table's path in the authoring project; not read at run time.</summary>
    public const string LanguageConfigPath = "Assets/Norvane/Bundles/ConfigData/language.json";

    private static TextAsset? source;
    private static PathSettings? instance;

    /// <summary>The settings asset "PathSettings" of the built-in resources, loaded on first use; null when it is missing.</summary>
    public static PathSettings? Instance
    {
        get
        {
            // A fresh engine boot destroys the resources it loaded; the asset is then read again.
            if (source is null || !source.IsAlive)
            {
                source = Resources.Load<TextAsset>(nameof(PathSettings));
                instance = source is null ? null : JsonSerializer.Deserialize<PathSettings>(source.Text);
            }
            return instance;
        }
    }

    /// <summary>The folder of the settings file, ending in "/".</summary>
    public static string PlayerSettingsPath => EngineHost.Application.PersistentDataPath + "/";

    /// <summary>The folder of the save archives, ending in "/"; the settings file's folder.</summary>
    public static string ArchivePath => EngineHost.Application.PersistentDataPath + "/";

    /// <summary>Where an older build kept the settings, ending in "/"; now the same folder.</summary>
    public static string PlayerSettingsPath_Obsolete => EngineHost.Application.PersistentDataPath + "/";

    /// <summary>Creates the settings folder and the archive folder when missing.</summary>
    public static void EnsureFolders()
    {
        Directory.CreateDirectory(PlayerSettingsPath);
        Directory.CreateDirectory(ArchivePath);
    }

    /// <summary>The streaming-assets folder beside the game.</summary>
    public static string StreamingAssetsPath => EngineHost.Application.StreamingAssetsPath;

    public static string AssetBundlesPath => StreamingAssetsPath + "/" + AssetBundles;

    /// <summary>The described folders; the game does not read them.</summary>
    public List<PathSettingObject> Path { get; set; } = new();
}
