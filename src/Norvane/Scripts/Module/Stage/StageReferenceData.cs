using Norvane.Engine.Core;

namespace Norvane.Scripts.Module.Stage;

/// <summary>One entry of the stage template's reference list: a key and the scene object it names.</summary>
[Serializable]
public sealed class StageReferenceData
{
    public string Key { get; set; } = "";

    public GameObject? SceneObject { get; set; }
}
