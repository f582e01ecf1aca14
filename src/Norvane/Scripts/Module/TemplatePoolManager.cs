using System.Numerics;
using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Module;

/// <summary>Keeps one loaded template and a stack of inactive instances per component type, so hosts are taken and given back instead of rebuilt.</summary>
/// <remarks>
/// Pools are keyed by the component type asked for, not by the catalogue entry: every entry taken as the same type
/// shares the first template loaded for it. Frame thread only.
/// </remarks>
public sealed class TemplatePoolManager : IInitializable, IDisposable
{
    private readonly AssetBundleManager abMgr;
    private readonly Dictionary<Type, GameObjectTemplate> templates = new();
    private readonly Dictionary<Type, Stack<GameObject>> pool = new();
    private readonly HashSet<GameObject> pooled = new();
    // Instances handed out and not given back, with the type they were taken as: their template must stay loaded.
    private readonly Dictionary<GameObject, Type> taken = new();
    private readonly Dictionary<Type, TemplateInfo> loadedTemplates = new();
    private readonly SemaphoreSlim semaphore = new(1, 1);
    private GameObject? poolRoot;

    public TemplatePoolManager(AssetBundleManager abMgr)
    {
        this.abMgr = abMgr;
    }

    /// <remarks>When the root container is built, among the entry points: makes the pool root, kept across scene loads.</remarks>
    public void Initialize()
    {
        poolRoot = new GameObject("[TemplatePool]");
        GameObject.DontDestroyOnLoad(poolRoot);
    }

    /// <summary>An active instance with the component T, from the pool or copied from T's template (loaded on first use); null for an absent entry.</summary>
    /// <param name="parent">Where the instance goes, keeping its world position; null leaves it where it is.</param>
    public async Task<T?> Get<T>(TemplateInfo? templateInfo, Transform? parent = null) where T : Component
    {
        if (templateInfo is null)
        {
            return null;
        }
        await semaphore.WaitAsync();
        try
        {
            var type = typeof(T);
            GameObject instance;
            if (pool.TryGetValue(type, out var stack) && stack.Count > 0)
            {
                instance = stack.Pop();
                pooled.Remove(instance);
                instance.SetActive(true);
            }
            else if (templates.TryGetValue(type, out var template))
            {
                instance = Instantiator.Instantiate(template);
            }
            else
            {
                EngineHost.Log.Write("Template Pool Not Found: " + type.FullName);
                template = await LoadTemplate(templateInfo);
                EngineHost.Log.Write("Template Pool Loaded: " + type.FullName);
                templates[type] = template;
                loadedTemplates[type] = templateInfo;
                instance = Instantiator.Instantiate(template);
            }
            taken[instance] = type;
            instance.Transform.LocalScale = Vector3.One;
            if (EngineObject.Alive(parent))
            {
                instance.Transform.SetParent(parent, true);
            }
            return instance.GetComponent<T>();
        }
        finally
        {
            semaphore.Release();
        }
    }

    /// <summary>Deactivates the component's object and puts it on T's stack under the pool root; an object already pooled is left alone.</summary>
    public void Release<T>(T component) where T : Component
    {
        var instance = component.GameObject;
        // A second release of a pooled object would put it on a stack twice and hand it to two takers.
        if (!pooled.Add(instance))
        {
            return;
        }
        taken.Remove(instance);
        if (!pool.TryGetValue(typeof(T), out var stack))
        {
            stack = new Stack<GameObject>();
            pool.Add(typeof(T), stack);
        }
        instance.SetActive(false);
        instance.Transform.SetParent(poolRoot?.Transform, true);
        stack.Push(instance);
    }

    /// <summary>Lets go of what the pool keeps for a story that has ended: the pooled instances are destroyed, and every template none of whose instances is still out gives back its bundle reference.</summary>
    /// <remarks>When the player has left the story; the next take loads the template again. A take still loading holds the pool, and what it loads is for a story to come, so then nothing is let go.</remarks>
    public void ReleaseIdle()
    {
        if (!semaphore.Wait(0))
        {
            return;
        }
        var unloads = new List<TemplateInfo>();
        try
        {
            foreach (var instance in taken.Keys.Where(instance => !EngineObject.Alive(instance)).ToList())
            {
                taken.Remove(instance);
            }
            // Pooled instances are idle whatever their type; a template stays while an instance taken from it is out.
            foreach (var instance in pooled)
            {
                EngineObject.Destroy(instance);
            }
            pooled.Clear();
            pool.Clear();
            var inUse = taken.Values.ToHashSet();
            foreach (var type in templates.Keys.Where(type => !inUse.Contains(type)).ToList())
            {
                templates.Remove(type);
                if (loadedTemplates.Remove(type, out var info))
                {
                    unloads.Add(info);
                }
            }
        }
        finally
        {
            semaphore.Release();
        }
        foreach (var info in unloads)
        {
            abMgr.UnloadBundleAsync(info.BundleName, info.AssetName).Forget();
        }
    }

    /// <remarks>When the root container is disposed: gives back the bundle reference of every loaded template; instances and templates stay.</remarks>
    public void Dispose()
    {
        foreach (var info in loadedTemplates.Values)
        {
            abMgr.UnloadBundleAsync(info.BundleName, info.AssetName).Forget();
        }
        semaphore.Dispose();
    }

    private async Task<GameObjectTemplate> LoadTemplate(TemplateInfo info)
    {
        var template = await abMgr.LoadAssetInBundleAsync<GameObjectTemplate>(info.AssetName, info.BundleName);
        if (template is not null)
        {
            return template;
        }
        // The load took a bundle reference even though nothing came of it; nothing will hold it, so give it back now.
        await abMgr.UnloadBundleAsync(info.BundleName, info.AssetName);
        throw new InvalidOperationException($"Template Pool: the bundle {info.BundleName} has no template {info.AssetName}.");
    }
}
