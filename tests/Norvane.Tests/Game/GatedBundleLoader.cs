using Norvane.Asset;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Tests.Game;

/// <summary>Opens bundle files from the bundle folder, recording the order, and holds any open it is told to until released.</summary>
internal sealed class GatedBundleLoader : AssetBundleLoad_Base
{
    private readonly Dictionary<string, TaskCompletionSource> gates = new();

    public List<string> Opened { get; } = new();

    public TaskCompletionSource Gate(string bundleName) => gates[bundleName] = new TaskCompletionSource();

    public override EngineBundle? LoadBundle(string bundleName)
    {
        Opened.Add(bundleName);
        return EngineBundle.LoadFromFile(GetLoadingPath(bundleName), EngineBundle.HeaderSize);
    }

    public override async Task<EngineBundle?> LoadBundleAsync(string bundleName)
    {
        Opened.Add(bundleName);
        if (gates.Remove(bundleName, out var gate))
        {
            await gate.Task;
        }
        return EngineBundle.LoadFromFile(GetLoadingPath(bundleName), EngineBundle.HeaderSize);
    }
}
