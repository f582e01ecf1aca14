using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Engine.Rendering;

/// <summary>A component drawn by the world cameras, in the order of its sorting layer and order (within its sorting groups).</summary>
public abstract class Renderer : Behaviour
{
    private static int sequence;

    private Material? sharedMaterial;
    private Material? instance;

    protected Renderer()
    {
        Sequence = Interlocked.Increment(ref sequence);
    }

    /// <summary>The sorting layer's id (see <see cref="Rendering.SortingLayer"/>).</summary>
    public int SortingLayerID { get; set; }

    /// <summary>The sorting layer by name; an unknown name selects Default.</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IDToName(SortingLayerID);
        set => SortingLayerID = SortingLayer.NameToID(value);
    }

    /// <summary>The order within the sorting layer: higher is drawn later, in front.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material as set, which other renderers may share; null draws with the plain sprite shader.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            instance = null;
        }
    }

    /// <summary>
    /// The renderer's own material: on first read after a material was set, a copy of it (of the plain sprite material when none is),
    /// which then replaces the shared one, so changing its values reaches this renderer only. Setting it sets the shared material.
    /// </summary>
    /// <remarks>Templates and copies carry the shared material; reading this one makes a copy, so they leave it alone.</remarks>
    [TemplateIgnore]
    public Material? Material
    {
        get
        {
            if (instance is null || instance != sharedMaterial || !instance.IsAlive)
            {
                var source = Alive(sharedMaterial) ? sharedMaterial! : new Material(ShaderLibrary.SpriteShader) { Name = "Sprite" };
                instance = new Material(source) { Name = source.Name + " (Instance)" };
                sharedMaterial = instance;
            }
            return instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Whether the renderer has a material set (shared or its own).</summary>
    public bool HasMaterial => Alive(sharedMaterial);

    /// <summary>Creation order, the last tie-breaker of drawing order.</summary>
    internal int Sequence { get; }

    /// <remarks>Each time the renderer becomes active and enabled: it joins the drawn renderers.</remarks>
    protected override void OnEnable() => EngineHost.Rendering.Add(this);

    /// <remarks>Each time the renderer stops being active and enabled.</remarks>
    protected override void OnDisable() => EngineHost.Rendering.Remove(this);

    /// <summary>Adds the renderer's quads, in target pixels through the projection, to the list.</summary>
    internal abstract void AddQuads(in OrthographicProjection projection, List<SpriteQuad> quads);
}
