using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;
using Norvane.Scripts.Module;
using Norvane.Scripts.Scope;

namespace Norvane.Scripts.UI.Common;

/// <summary>Draws its object's label with the dialogue font's underlay, the same shadow as the full-screen dialogue text.</summary>
[TemplateComponent]
public sealed class TextUnderlay : Behaviour
{
    /// <remarks>When the object is first active: the label gets its own copy of the scene's dialogue font material.</remarks>
    protected override void Awake()
    {
        if (GameObject.GetComponent<Text>() is not { } text)
        {
            EngineHost.Log.Error("SceneObject " + GameObject.Name + " doesn't find Text script. (TextUnderlay)");
            return;
        }
        if (GameLifetimeScope.Instance?.Container.TryResolve<MaterialLoader>(out var materials) == true
            && materials.FindMaterial(MaterialLoader.SourceHanSansSCUnderlay) is { } material)
        {
            text.FontMaterial = new Material(material);
        }
    }
}
