using System.Diagnostics;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Asset;

/// <summary>Traces one bundle: how long it took to open and, per asset asked of it, how often it is held, how long it took, its type and who asked.</summary>
public sealed class AssetBundleDiagnosticsCollector
{
    private readonly object gate = new();
    private AssetBundleDiagnosticsInfo? diagnosticsInfo;

    internal AssetBundleDiagnosticsCollector(string bundleName) => BundleName = bundleName;

    public string BundleName { get; }

    /// <summary>What has been traced; null until <see cref="TraceABO"/>.</summary>
    public AssetBundleDiagnosticsInfo? DiagnosticsInfo
    {
        get
        {
            lock (gate)
            {
                return diagnosticsInfo;
            }
        }
    }

    /// <summary>The traced bundle's record; null without info or once cleared.</summary>
    public AssetBundleRequestInfo? AssetBundleRequestInfo => DiagnosticsInfo?.AssetBundleRequestInfo;

    /// <summary>The asset records; null without info.</summary>
    public IReadOnlyList<AssetRequestInfo>? AssetRequestInfos => DiagnosticsInfo?.AssetRequestInfos;

    /// <summary>Starts tracing the entry afresh: a new bundle record at 0 ms and no asset records.</summary>
    public void TraceABO(AssetBundleObject bundleObject)
    {
        ArgumentNullException.ThrowIfNull(bundleObject);
        lock (gate)
        {
            diagnosticsInfo = new AssetBundleDiagnosticsInfo(bundleObject);
        }
    }

    /// <summary>Opens the traced bundle through the loading function, keeping the time when it is the longest yet.</summary>
    /// <remarks>Needs <see cref="TraceABO"/> first; a failing load passes its error on and changes nothing.</remarks>
    public async Task<EngineBundle?> TraceBundleLoad(Func<string, Task<EngineBundle?>> loading)
    {
        ArgumentNullException.ThrowIfNull(loading);
        var request = TracedBundle();
        var clock = AssetBundleDiagnosticsContext.Clock;
        var start = clock.GetTimestamp();
        var bundle = await loading(request.AssetBundleObject.BundleName);
        var elapsed = ElapsedMilliseconds(clock, start);
        if (elapsed > request.LoadTime)
        {
            request.LoadTime = elapsed;
        }
        AssetBundleDiagnosticsContext.NotifyAssetLoad();
        return bundle;
    }

    /// <summary>Loads an asset through the loading function and records it as held once more by the given call stack.</summary>
    /// <remarks>Gives null at once, without loading, before <see cref="TraceABO"/>; a failing load passes its error on and changes no record.</remarks>
    public async Task<T?> TraceAssetLoad<T>(string assetName, Func<string, AssetBundleObject, Task<T?>> loading, StackTrace stackTrace)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loading);
        ArgumentNullException.ThrowIfNull(stackTrace);
        if (DiagnosticsInfo is null)
        {
            return null;
        }
        var entry = TracedBundle().AssetBundleObject;
        var record = GetAssetRequestInfo(assetName)!;
        var clock = AssetBundleDiagnosticsContext.Clock;
        var start = clock.GetTimestamp();
        var asset = await loading(assetName, entry);
        var elapsed = ElapsedMilliseconds(clock, start);
        record.AssetType = typeof(T);
        record.SetStackTrace(stackTrace);
        record.RefCount++;
        if (elapsed > record.LoadTime)
        {
            record.LoadTime = elapsed;
        }
        AssetBundleDiagnosticsContext.NotifyAssetLoad();
        return asset;
    }

    /// <summary>Records one hold of the asset as given back.</summary>
    /// <remarks>A count already at 0 (an unload never traced as loaded) stays at 0.</remarks>
    public void TraceAssetUnload(string assetName)
    {
        var record = GetAssetRequestInfo(assetName);
        if (record is null)
        {
            return;
        }
        if (record.RefCount > 0)
        {
            record.RefCount--;
        }
        AssetBundleDiagnosticsContext.NotifyAssetLoad();
    }

    /// <summary>Drops the bundle record and every asset record; the info itself stays.</summary>
    public void Clear()
    {
        var info = DiagnosticsInfo;
        if (info is null)
        {
            return;
        }
        lock (info)
        {
            info.AssetBundleRequestInfo = null;
            lock (info.Requests)
            {
                info.Requests.Clear();
            }
        }
    }

    private AssetBundleRequestInfo TracedBundle() =>
        DiagnosticsInfo?.AssetBundleRequestInfo
        ?? throw new InvalidOperationException($"No bundle is traced for {BundleName}: call TraceABO first.");

    // The record of that asset, added when missing; null before TraceABO.
    private AssetRequestInfo? GetAssetRequestInfo(string assetName)
    {
        var info = DiagnosticsInfo;
        if (info is null)
        {
            return null;
        }
        var requests = info.Requests;
        lock (requests)
        {
            foreach (var request in requests)
            {
                if (string.Equals(request.AssetName, assetName, StringComparison.Ordinal))
                {
                    return request;
                }
            }
            var added = new AssetRequestInfo(BundleName, assetName);
            requests.Add(added);
            return added;
        }
    }

    private static long ElapsedMilliseconds(TimeProvider clock, long start) => (long)clock.GetElapsedTime(start).TotalMilliseconds;
}
