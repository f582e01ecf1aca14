namespace Norvane.Asset;

/// <summary>One diagnostics collector per bundle name, and the notification raised whenever a traced record changes.</summary>
/// <remarks>Nothing reports here on its own: a loading path wraps its bundle and asset loads in a collector's traces.</remarks>
public static class AssetBundleDiagnosticsContext
{
    private static readonly Dictionary<string, AssetBundleDiagnosticsCollector> collectors = new();

    /// <summary>Raised after every traced bundle load, asset load and asset unload.</summary>
    public static event Action? OnBundleLoad;

    /// <summary>The time source of the load timings; tests hand in a manual one.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The collector for the bundle, made and kept when there is none.</summary>
    public static AssetBundleDiagnosticsCollector GetCollector(string bundleName)
    {
        lock (collectors)
        {
            if (!collectors.TryGetValue(bundleName, out var collector))
            {
                collector = new AssetBundleDiagnosticsCollector(bundleName);
                collectors.Add(bundleName, collector);
            }
            return collector;
        }
    }

    /// <summary>Clears and forgets the bundle's collector, when there is one.</summary>
    public static void RemoveCollector(string bundleName)
    {
        lock (collectors)
        {
            if (collectors.Remove(bundleName, out var collector))
            {
                collector.Clear();
            }
        }
    }

    /// <summary>Clears every collector and forgets them all.</summary>
    public static void ClearCollector()
    {
        lock (collectors)
        {
            foreach (var collector in collectors.Values)
            {
                collector.Clear();
            }
            collectors.Clear();
        }
    }

    /// <summary>The info of every collector (null for one not traced yet), in the order they were made, each read as the sequence is walked.</summary>
    public static IEnumerable<AssetBundleDiagnosticsInfo?> GetDiagnosticsInfos()
    {
        // The collectors are taken under the lock, so the walk never meets the map while another thread changes it.
        AssetBundleDiagnosticsCollector[] taken;
        lock (collectors)
        {
            taken = collectors.Values.ToArray();
        }
        return taken.Select(c => c.DiagnosticsInfo);
    }

    /// <summary>The infos grouped by their bundle request record; collectors without one share the group with the null key.</summary>
    public static List<IGrouping<AssetBundleRequestInfo?, AssetBundleDiagnosticsInfo?>> GetGroupedDiagnosticsInfos()
    {
        lock (collectors)
        {
            return collectors.Values
                .Select(c => c.DiagnosticsInfo)
                .GroupBy(info => info?.AssetBundleRequestInfo)
                .ToList();
        }
    }

    /// <summary>Raises <see cref="OnBundleLoad"/>.</summary>
    public static void NotifyAssetLoad() => OnBundleLoad?.Invoke();
}
