using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Module.Stage;

/// <summary>The renderers of one switch of a switch host, filled in its template.</summary>
[Serializable]
public sealed class StageCharacterSwitchRoot
{
    public SpriteRenderer? BodyRenderer { get; set; }

    public SpriteRenderer? ExpRenderer { get; set; }

    public SpriteRenderer? ExpTalkingRenderer { get; set; }

    public SpriteRenderer? ExpWinkRenderer { get; set; }

    public SpriteRenderer? ClothRenderer { get; set; }

    /// <summary>Where dynamic renderers are made.</summary>
    public GameObject? DynamicSpritesRoot { get; set; }

    /// <summary>Copied for every new dynamic renderer.</summary>
    public SpriteRenderer? DynamicRendererTemplate { get; set; }
}
