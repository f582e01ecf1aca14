using Norvane.Engine.Core;
using Norvane.Engine.Tasks;

namespace Norvane.Engine.Templates;

/// <summary>
/// Makes copies of templates and of live object trees. A copy's references to its own objects and components
/// point inside the copy; its fields are set before any of its components wakes, so awake and enable see them.
/// </summary>
/// <remarks>
/// Placement: without <c>worldPositionStays</c> the template's (or original's local) placement is taken as local to
/// the parent; with it, the template's placement is taken as world placement (an original's world placement is
/// kept) and stays so under the parent. Frame thread only, except that <see cref="InstantiateAsync"/> may be called
/// from anywhere and goes on on the frame thread.
/// </remarks>
public static class Instantiator
{
    /// <summary>Makes a copy of the template under the parent (or at the root of the scene), resolving its assets with the resolver.</summary>
    /// <remarks>An asset that can't be resolved (no resolver, none found, the wrong type, a resolver failure) is logged as a warning and leaves its field empty.</remarks>
    public static GameObject Instantiate(GameObjectTemplate template, Transform? parent = null, bool worldPositionStays = false, ITemplateAssetResolver? assets = null)
    {
        CheckLive(template, parent);
        var resolved = new Dictionary<TemplateAssetKey, EngineObject?>();
        foreach (var (key, field) in template.Assets)
        {
            EngineObject? asset = null;
            string? failure = null;
            try
            {
                asset = assets?.Resolve(key.Bundle, key.Asset, key.Type);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                failure = e.Message;
            }
            resolved[key] = Accept(template, key, field, asset, failure, assets is null);
        }
        var build = new TemplateBuild(template, WorldOf(parent), resolved);
        try
        {
            build.CreateNext(int.MaxValue);
            build.Fill(parent, worldPositionStays);
        }
        catch
        {
            build.Abandon();
            throw;
        }
        return build.Activate();
    }

    /// <summary>Makes a copy of the template as <see cref="Instantiate(GameObjectTemplate, Transform?, bool, ITemplateAssetResolver?)"/> does, over frames.</summary>
    /// <param name="objectsPerFrame">How many objects to make a frame; 0 makes them all at once.</param>
    /// <remarks>
    /// Assets are resolved first, then objects are made below an inactive root, spread over frames when asked; the
    /// fields, the parent and the activation come in one go in the last frame, and the task ends on the frame thread.
    /// Cancelling, or the copy or the parent being destroyed meanwhile, destroys what was made.
    /// </remarks>
    public static Task<GameObject> InstantiateAsync(GameObjectTemplate template, Transform? parent = null, bool worldPositionStays = false,
        ITemplateAssetResolver? assets = null, int objectsPerFrame = 0, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(objectsPerFrame);
        return Build(template, parent, worldPositionStays, assets, objectsPerFrame == 0 ? int.MaxValue : objectsPerFrame, cancellation);
    }

    /// <summary>Makes a copy of a live object tree under the parent (or at the root of the scene).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        CheckLive(original, parent);
        return TemplateCloner.Clone(original, parent, worldPositionStays).Root;
    }

    /// <summary>Makes a copy of the component's object tree and answers the copy's counterpart of the component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        CheckLive(original, parent);
        return (T)TemplateCloner.Clone(original.GameObject, parent, worldPositionStays).Map[original];
    }

    private static async Task<GameObject> Build(GameObjectTemplate template, Transform? parent, bool worldPositionStays,
        ITemplateAssetResolver? assets, int objectsPerFrame, CancellationToken cancellation)
    {
        await FrameTask.SwitchToFrameThread();
        cancellation.ThrowIfCancellationRequested();
        CheckLive(template, parent);
        var resolved = new Dictionary<TemplateAssetKey, EngineObject?>();
        foreach (var (key, field) in template.Assets)
        {
            EngineObject? asset = null;
            string? failure = null;
            if (assets is not null)
            {
                try
                {
                    asset = await assets.ResolveAsync(key.Bundle, key.Asset, key.Type);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    failure = e.Message;
                }
            }
            cancellation.ThrowIfCancellationRequested();
            resolved[key] = Accept(template, key, field, asset, failure, assets is null);
        }
        var build = new TemplateBuild(template, WorldOf(parent), resolved);
        try
        {
            build.CreateNext(objectsPerFrame);
            while (!build.Created)
            {
                await FrameTask.NextFrame(cancellation);
                if (!build.Intact)
                {
                    throw new InvalidOperationException($"The copy of the template {template.Name} was destroyed while it was being built.");
                }
                build.CreateNext(objectsPerFrame);
            }
            if (parent is not null && !parent.IsAlive)
            {
                throw new InvalidOperationException($"The parent of the copy of the template {template.Name} was destroyed while it was being built.");
            }
            build.Fill(parent, worldPositionStays);
        }
        catch
        {
            build.Abandon();
            throw;
        }
        return build.Activate();
    }

    private static EngineObject? Accept(GameObjectTemplate template, TemplateAssetKey key, string field, EngineObject? asset, string? failure, bool noResolver)
    {
        var why = failure
            ?? (noResolver ? "no asset resolver was given"
            : !EngineObject.Alive(asset) ? "there is no such asset"
            : !key.Type.IsInstanceOfType(asset) ? $"it is a {asset!.GetType().Name}, not a {key.Type.Name}"
            : null);
        if (why is null)
        {
            return asset;
        }
        EngineHost.Log.Warning($"The template {template.Name} could not resolve the asset {key.Asset} of the bundle {key.Bundle} for {field} ({why}); the field stays empty.");
        return null;
    }

    private static World WorldOf(Transform? parent) => parent?.GameObject.World ?? EngineHost.World;

    private static void CheckLive(EngineObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive)
        {
            throw new InvalidOperationException($"Can't copy {original}: it has been destroyed.");
        }
        if (parent is not null && !parent.IsAlive)
        {
            throw new InvalidOperationException($"Can't make a copy of {original} under {parent.Name}: the parent has been destroyed.");
        }
    }
}
