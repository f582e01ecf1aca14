using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Module.Stage;

// The scene references of the stage template: the layer roots and renderers the stage's parts use as parents and targets.
public sealed partial class Stage
{
    /// <summary>The objects of the stage template that the stage shows its scenery on.</summary>
    public StageRoot Root { get; set; } = new();

    /// <summary>Objects of the stage template found by key by the scene-object actions.</summary>
    public List<StageReferenceData> ReferenceData { get; set; } = new();

    // Stage exit: backgrounds, free sprites and scene objects are emptied with the rest of the stage.
    private void ExitScenery()
    {
        ExitBackgrounds();
        ExitSprites();
        ExitSceneObjects();
    }

    /// <summary>The stage template's scene references.</summary>
    [Serializable]
    public sealed class StageRoot
    {
        public GameObject? BackgroundRoot { get; set; }

        public SpriteRenderer? Background { get; set; }

        public SpriteRenderer? BackgroundFilter { get; set; }

        public SpriteRenderer? BackgroundFusion { get; set; }

        public GameObject? CharacterRoot { get; set; }

        /// <summary>The parent of the free-sprite hosts.</summary>
        public GameObject? SpriteRoot { get; set; }

        public GameObject? ForegroundRoot { get; set; }

        public SpriteRenderer? Foreground { get; set; }

        public SpriteRenderer? ForegroundFilter { get; set; }

        public SpriteRenderer? ForegroundFusion { get; set; }

        /// <summary>The film border; may be missing.</summary>
        public GameObject? FilmBorder { get; set; }
    }
}
