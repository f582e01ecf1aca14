using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Module;

/// <summary>Remembers which catalogue sprite the view helpers last loaded into the image on the same object; set after a load, cleared after an unload.</summary>
public sealed class SpriteReference : Component
{
    /// <summary>The catalogue entry of the sprite shown; null when none is loaded.</summary>
    [TemplateIgnore]
    public SpriteInfo? SpriteInfo;
}
