using System.Text;
using System.Text.Json;
using Norvane.Asset;
using Norvane.Engine.Assets;
using Norvane.Engine.Injection;
using Norvane.Scripts.Settings;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Scripts.Scope;

/// <summary>Reads and decodes on workers, while the window opens, what the first scene and the title menu load: nothing of it touches the scene or GL.</summary>
/// <remarks>
/// The frame thread's own loads then find these loaded: the built-in resources (the catalogue first), the bundle
/// manifest, the language table, and, once the catalogue is read, the bundles of the title view and of the view mask
/// with their templates and the pictures those name. The settings file's serializer is set up for its record and the
/// archives' on a worker too: on the frame thread that was most of the settings store's making and first write. So is
/// a first build of the injection container: the library's first build sets up its own machinery, which made the root
/// scope's build take twice as long.
/// </remarks>
public static class StartupPrefetch
{
    /// <summary>Starts the reads; called once the engine is booted, before the window opens.</summary>
    public static void Start()
    {
        _ = Resources.PreloadAsync(FirstScene.BuiltInResources).ContinueWith(_ => PrefetchTitle(), TaskScheduler.Default);
        _ = EngineBundle.Prefetch(PathSettings.AssetBundlesPath + "/" + PathSettings.AssetBundles, EngineBundle.HeaderSize, [AssetBundleManifest.AssetName]);
        PrefetchBundle(PathSettings.LanguageConfig, AssetBundleManager.LanguageAsset);
        _ = Task.Run(RehearseDataFiles);
        _ = Task.Run(RehearseContainer);
    }

    // A container of two services, one made with the other, built and resolved the way the root scope's is.
    private static void RehearseContainer()
    {
        var builder = new ContainerBuilder();
        builder.Register<RehearsalService>(Lifetime.Singleton).AsSelf();
        builder.Register<RehearsalClient>(Lifetime.Singleton).AsSelf();
        using var container = builder.Build();
        _ = container.Resolve<RehearsalClient>();
    }

    // The default record written and read back the way the settings file is, and the archive's metadata made.
    private static void RehearseDataFiles()
    {
        var text = Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(new GameSettings(), DataFileJson.Options));
        _ = new GameSettingsReader(DataFileJson.Options).Read(text, []);
        _ = DataFileJson.Options.GetTypeInfo(typeof(PlayerArchive));
    }

    private static void PrefetchTitle()
    {
        if (AssetInfoList.Instance is not { } catalogue)
        {
            return;
        }
        GameLifetimeScope.RegisterTemplateComponents();
        if (catalogue.UIViewInfos.TryGetValue(UIViewInfoReference.MainView2, out var title))
        {
            PrefetchBundle(title.ViewAssetBundleName, title.ViewAssetName);
        }
        if (catalogue.UIItemInfos.TryGetValue(UIItemInfoReference.ViewMask, out var mask))
        {
            PrefetchBundle(mask.UIItemAssetBundleName, mask.UIItemAssetName);
        }
    }

    private sealed class RehearsalService;

    private sealed class RehearsalClient(RehearsalService service)
    {
        public RehearsalService Service { get; } = service;
    }

    // At the path and under the name the bundle manager opens it by, so that its open takes the prefetched bundle.
    private static void PrefetchBundle(string bundleName, string assetName) =>
        _ = EngineBundle.Prefetch(AssetBundleLoad_Base.GetLoadingPath(bundleName.ToLowerInvariant()), EngineBundle.HeaderSize, [assetName]);
}
