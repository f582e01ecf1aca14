using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Module.Stage;

/// <summary>The references a character host template fills: its sorting group and the renderers of its layers.</summary>
[Serializable]
public sealed class StageCharacterHostRoot
{
    public SortingGroup? SortingGroup { get; set; }

    public SpriteRenderer? BodyUnderRenderer { get; set; }

    public SpriteRenderer? BodyOverRenderer { get; set; }

    public SpriteRenderer? ExpUnderRenderer { get; set; }

    public SpriteRenderer? ExpTalkingRenderer { get; set; }

    public SpriteRenderer? ExpWinkRenderer { get; set; }

    public SpriteRenderer? ExpOverRenderer { get; set; }

    public SpriteRenderer? ClothUnderRenderer { get; set; }

    public SpriteRenderer? ClothOverRenderer { get; set; }

    /// <summary>Where dynamic renderers are made.</summary>
    public GameObject? DynamicSpritesRoot { get; set; }

    /// <summary>Copied for every new dynamic renderer; its sorting order is the base order of dynamic sprites.</summary>
    public SpriteRenderer? DynamicRendererTemplate { get; set; }
}
