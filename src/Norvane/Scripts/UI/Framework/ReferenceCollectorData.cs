using Norvane.Engine.Core;
using Norvane.Engine.Templates;

namespace Norvane.Scripts.UI.Framework;

/// <summary>One named slot of a reference table as authored in a template: a single object, or a list of objects.</summary>
[Serializable]
public sealed class ReferenceCollectorData
{
    [TemplateField]
    private string key = "";

    [TemplateField]
    private EngineObject? sceneObject;

    [TemplateField]
    private List<EngineObject?> sceneObjectList = new();

    public ReferenceCollectorData()
    {
    }

    /// <summary>A single slot.</summary>
    public ReferenceCollectorData(string key, EngineObject? sceneObject)
    {
        this.key = key;
        this.sceneObject = sceneObject;
    }

    /// <summary>A list slot.</summary>
    public ReferenceCollectorData(string key, IEnumerable<EngineObject?> sceneObjectList)
    {
        this.key = key;
        this.sceneObjectList = sceneObjectList.ToList();
        IsList = true;
    }

    /// <summary>Whether the slot is a list slot (its list is used) rather than a single slot (its object is used).</summary>
    public bool IsList { get; set; }

    /// <summary>The slot's name.</summary>
    public string Key => key;

    /// <summary>The single object of the slot: a scene object, a component or an asset.</summary>
    public EngineObject? SceneObject => sceneObject;

    /// <summary>The objects of a list slot, in authored order.</summary>
    public IReadOnlyList<EngineObject?> SceneObjectList => (IReadOnlyList<EngineObject?>?)sceneObjectList ?? Array.Empty<EngineObject?>();
}
