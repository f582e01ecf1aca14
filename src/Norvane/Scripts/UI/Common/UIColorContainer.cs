using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;

namespace Norvane.Scripts.UI.Common;

/// <summary>A list of colours set in the template, which a control picks its looks from by index.</summary>
[TemplateComponent]
public sealed class UIColorContainer : Behaviour
{
    /// <summary>The colours, in the order their users name them.</summary>
    public Color[] Colors { get; set; } = [];
}
