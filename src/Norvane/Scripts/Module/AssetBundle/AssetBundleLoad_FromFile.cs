using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Asset;

/// <summary>The registered loader: opens bundle files from the streaming-assets bundle folder at the header offset.</summary>
public sealed class AssetBundleLoad_FromFile : AssetBundleLoad_Base
{
    public override EngineBundle? LoadBundle(string bundleName)
    {
        var path = GetLoadingPath(bundleName);
        Log(bundleName, path, false);
        return EngineBundle.LoadFromFile(path, EngineBundle.HeaderSize);
    }

    public override async Task<EngineBundle?> LoadBundleAsync(string bundleName)
    {
        var path = GetLoadingPath(bundleName);
        Log(bundleName, path, true);
        return await EngineBundle.LoadFromFileAsync(path, EngineBundle.HeaderSize);
    }
}
