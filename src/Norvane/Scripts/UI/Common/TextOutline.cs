using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Engine.UI;

namespace Norvane.Scripts.UI.Common;

/// <summary>Gives its object's label the outline set in the template.</summary>
[TemplateComponent]
public sealed class TextOutline : Behaviour
{
    /// <summary>The outline's thickness in canvas units.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The outline's colour.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <remarks>When the object is first active.</remarks>
    protected override void Awake()
    {
        if (GameObject.GetComponent<Text>() is not { } text)
        {
            EngineHost.Log.Error("SceneObject " + GameObject.Name + " doesn't find Text script. (TextOutline)");
            return;
        }
        text.OutlineWidth = OutlineWidth;
        text.OutlineColor = OutlineColor;
    }
}
