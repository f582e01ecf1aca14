using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Asset;

/// <summary>A loader for masked bundle files, read through <see cref="AssetBundleStream"/>; the stream stays open until its bundle unloads.</summary>
public sealed class AssetBundleLoad_FromStream : AssetBundleLoad_Base
{
    public const int BufferSize = 4096;

    /// <remarks>An error opening the file is passed on to the caller.</remarks>
    public override EngineBundle? LoadBundle(string bundleName)
    {
        var path = GetLoadingPath(bundleName);
        var stream = new AssetBundleStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, false);
        Log(bundleName, path, false);
        return EngineBundle.LoadFromStream(stream, EngineBundle.HeaderSize);
    }

    /// <remarks>An error opening the file is passed on to the caller.</remarks>
    public override async Task<EngineBundle?> LoadBundleAsync(string bundleName)
    {
        var path = GetLoadingPath(bundleName);
        var stream = new AssetBundleStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, true);
        Log(bundleName, path, true);
        return await EngineBundle.LoadFromStreamAsync(stream, EngineBundle.HeaderSize);
    }
}
