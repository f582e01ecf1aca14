using Norvane.Engine.Templates;
using Norvane.Engine.UI;

namespace Norvane.Scripts.UI.Common;

/// <summary>A graphic that draws nothing and takes pointer hits over its whole rectangle: a click area.</summary>
[TemplateComponent]
public sealed class SimpleRaycast : Graphic
{
}
