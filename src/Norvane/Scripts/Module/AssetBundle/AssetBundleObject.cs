using Norvane.Engine;
using Norvane.Engine.Tasks;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Asset;

/// <summary>One registered bundle: its open handle, the bundles it depends on and the count of loads not yet released.</summary>
/// <remarks>Frame thread only; the loading and closing marks stand in for locks.</remarks>
public sealed class AssetBundleObject
{
    private readonly IAssetBundleLoader loader;
    private readonly List<AssetBundleObject> dependents = new();
    private readonly List<AssetBundleObject> beDependents = new();
    private uint refCount;
    private bool isLoading;
    private bool isClosing;
    private int activeLoads;

    internal AssetBundleObject(string bundleName, IAssetBundleLoader loader)
    {
        BundleName = bundleName;
        this.loader = loader;
    }

    /// <summary>Where an entry stands: not open, being opened, or open.</summary>
    public enum State
    {
        Unload = 0,
        Loading = 1,
        Loaded = 2,
    }

    /// <summary>The registry key: the bundle's name without extension.</summary>
    public string BundleName { get; }

    /// <summary>The open bundle; null while it is not open.</summary>
    public EngineBundle? Bundle { get; private set; }

    /// <summary>Every bundle this one depends on, directly or not, in the manifest's order.</summary>
    public IReadOnlyList<AssetBundleObject> Dependents => dependents;

    /// <summary>The bundles that depend on this one.</summary>
    public IReadOnlyList<AssetBundleObject> BeDependents => beDependents;

    /// <summary>The number of loads not yet released.</summary>
    public uint RefCount => refCount;

    /// <summary>Set for the manifest and language bundles, which are never swept.</summary>
    public bool Resident { get; internal set; }

    public State BundleState => Bundle is not null ? State.Loaded : isLoading ? State.Loading : State.Unload;

    // A load running on this entry, or about to run on its dependencies, needs the entry to stay the registry's.
    internal bool HasActiveLoads => activeLoads > 0;

    public override string ToString() => $"AssetBundleObject info, Name: {BundleName}, State: {BundleState}, RefCount: {refCount}";

    internal void AddDependent(AssetBundleObject dependency)
    {
        if (!dependents.Contains(dependency))
        {
            dependents.Add(dependency);
        }
        if (!dependency.beDependents.Contains(this))
        {
            dependency.beDependents.Add(this);
        }
    }

    /// <summary>Opens the file through the engine at once, for the resident bundles; the caller has checked the entry is not open.</summary>
    internal EngineBundle OpenResident(string path)
    {
        if (BundleState == State.Loading || isClosing)
        {
            throw new AssetBundleException("AssetBundleVO::Load failed, " + BundleName + ", " + BundleName);
        }
        Resident = true;
        Bundle = EngineBundle.LoadFromFile(path, EngineBundle.HeaderSize)
            ?? throw new AssetBundleException($"AssetBundleVO::Load failed, {BundleName}, unable to open {path}");
        return Bundle;
    }

    /// <summary>Adds a reference and opens the bundle when it is not open, its dependencies first when asked.</summary>
    /// <remarks>
    /// A bundle that cannot be opened gives back the reference and those its dependencies received, and the load
    /// fails naming the file, so a caller never holds a count on a bundle that is not open.
    /// </remarks>
    internal async Task<EngineBundle> LoadAsync(bool withDependencies)
    {
        activeLoads++;
        try
        {
            // A bundle being closed is waited for too: its handle is on its way out and must not be handed out.
            while (BundleState == State.Loading || isClosing)
            {
                await FrameTask.NextFrame();
            }
            refCount++;
            if (Bundle is not null)
            {
                return Bundle;
            }
            isLoading = true;
            var taken = new List<AssetBundleObject>();
            EngineBundle? bundle;
            try
            {
                if (withDependencies)
                {
                    foreach (var dependency in dependents)
                    {
                        await dependency.LoadAsync(false);
                        taken.Add(dependency);
                    }
                }
                bundle = await loader.LoadBundleAsync(BundleName);
            }
            catch
            {
                await GiveBack(taken);
                throw;
            }
            if (bundle is null)
            {
                await GiveBack(taken);
                throw new AssetBundleException($"AssetBundleVO::Load failed, {BundleName}, unable to open {AssetBundleLoad_Base.GetLoadingPath(BundleName)}");
            }
            Bundle = bundle;
            isLoading = false;
            return bundle;
        }
        finally
        {
            activeLoads--;
        }
    }

    /// <summary>Removes a reference (all of them when forced) and closes the bundle when none is left, then releases its dependencies once each.</summary>
    /// <returns>Whether the bundle was closed.</returns>
    internal async Task<bool> UnloadAsync(bool unloadAllLoadedObjects, bool withDependencies, bool force)
    {
        if (BundleState == State.Loading || isClosing)
        {
            await WaitInUpdate(() => BundleState != State.Loading && !isClosing);
        }
        if (Bundle is not { } bundle)
        {
            throw new AssetBundleException($"AssetBundleVO::Unload failed, bundle is unloaded, {BundleName}, {BundleState}");
        }
        var before = refCount;
        // A resident bundle holds no counted reference; its count stays at 0 rather than wrapping.
        if (refCount > 0)
        {
            refCount--;
        }
        if (force)
        {
            refCount = 0;
        }
        else if (before != 1)
        {
            return false;
        }
        isClosing = true;
        try
        {
            await bundle.UnloadAsync(unloadAllLoadedObjects);
        }
        finally
        {
            Bundle = null;
            isLoading = false;
            isClosing = false;
        }
        if (withDependencies)
        {
            foreach (var dependency in dependents)
            {
                await dependency.UnloadAsync(unloadAllLoadedObjects, false, false);
            }
        }
        return true;
    }

    private async Task GiveBack(List<AssetBundleObject> taken)
    {
        isLoading = false;
        refCount--;
        foreach (var dependency in taken)
        {
            await dependency.UnloadAsync(true, false, false);
        }
    }

    private static Task WaitInUpdate(Func<bool> done)
    {
        var finished = new TaskCompletionSource();
        Action? check = null;
        check = () =>
        {
            if (done())
            {
                EngineHost.Loop.Remove(FramePhase.Update, check!);
                finished.SetResult();
            }
        };
        EngineHost.Loop.Add(FramePhase.Update, check);
        return finished.Task;
    }
}
