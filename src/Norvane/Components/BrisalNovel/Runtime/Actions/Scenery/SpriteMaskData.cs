using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Whether a free sprite also acts as a sprite mask, and on which range of sorting layers.</summary>
[Serializable]
public sealed class SpriteMaskData
{
    public bool Enabled { get; set; }

    /// <summary>Pixels whose alpha is at or below this are outside the mask.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;

    /// <summary>Reach only renderers sorted after the back and up to the front.</summary>
    public bool CustomRange { get; set; }

    public SortingLayerEnum FrontLayer { get; set; }

    public int FrontOrderInLayer { get; set; }

    public SortingLayerEnum BackLayer { get; set; }

    public int BackOrderInLayer { get; set; }
}
