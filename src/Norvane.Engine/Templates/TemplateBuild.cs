using Norvane.Engine.Core;

namespace Norvane.Engine.Templates;

/// <summary>
/// Builds one copy of a template: objects and components first (all below an inactive root, so nothing wakes),
/// then every field, the after-load hooks and the parent, and last the root's activation in the template's state.
/// </summary>
/// <remarks>Frame thread only. Creation may be spread over frames; filling and activation happen in one go.</remarks>
internal sealed class TemplateBuild
{
    private readonly GameObjectTemplate template;
    private readonly World world;
    private readonly TemplateInstance instance;
    private int next;

    public TemplateBuild(GameObjectTemplate template, World world, IReadOnlyDictionary<TemplateAssetKey, EngineObject?> assets)
    {
        this.template = template;
        this.world = world;
        instance = new TemplateInstance(template.Structure.Nodes.Count, assets);
    }

    /// <summary>Every object and component of the copy exists.</summary>
    public bool Created => next == template.Structure.Nodes.Count;

    /// <summary>False when something destroyed the copy while it was being built.</summary>
    public bool Intact => next == 0 || instance.Objects[0].IsAlive;

    /// <summary>Makes up to <paramref name="count"/> more objects with their components, in pre-order.</summary>
    public void CreateNext(int count)
    {
        var nodes = template.Structure.Nodes;
        for (var made = 0; made < count && next < nodes.Count; made++)
        {
            Create(nodes[next]);
            next++;
        }
    }

    /// <summary>Sets every field and enabled switch, runs the after-load hooks and places the still inactive copy under its parent.</summary>
    public void Fill(Transform? parent, bool worldPositionStays)
    {
        foreach (var node in template.Structure.Nodes)
        {
            var plans = template.Components[node.Index];
            var components = instance.Components[node.Index];
            for (var i = 0; i < plans.Length; i++)
            {
                if (plans[i].Enabled is { } enabled)
                {
                    ((Behaviour)components[i]).Enabled = enabled;
                }
                foreach (var (member, value) in plans[i].Fields)
                {
                    member.Set(components[i], value.Create(instance));
                }
            }
        }
        foreach (var components in instance.Components)
        {
            foreach (var component in components)
            {
                (component as IAfterTemplateLoad)?.OnAfterTemplateLoad();
            }
        }
        if (parent is not null)
        {
            instance.Objects[0].Transform.SetParent(parent, worldPositionStays);
        }
    }

    /// <summary>Gives the root the template's active state, which wakes the copy when it is active in the scene.</summary>
    public GameObject Activate()
    {
        var root = instance.Objects[0];
        root.SetActive(template.Structure.Root.Active);
        return root;
    }

    /// <summary>Destroys what has been made of a copy that is not going to be finished.</summary>
    public void Abandon()
    {
        if (next > 0)
        {
            EngineObject.Destroy(instance.Objects[0]);
        }
    }

    private void Create(TemplateNode node)
    {
        var go = new GameObject(world, node.Name, node.IsRect);
        instance.Objects[node.Index] = go;
        if (node.Parent is null)
        {
            go.SetActive(false);
        }
        else
        {
            go.Transform.SetParent(instance.Objects[node.Parent.Index].Transform, false);
            go.SetActive(node.Active);
        }
        go.Tag = node.Tag;
        go.Layer = node.Layer;
        node.Transform.Apply(go.Transform);
        var plans = template.Components[node.Index];
        var components = new Component[plans.Length];
        for (var i = 0; i < plans.Length; i++)
        {
            components[i] = go.AddComponent(plans[i].Type);
        }
        instance.Components[node.Index] = components;
    }
}
