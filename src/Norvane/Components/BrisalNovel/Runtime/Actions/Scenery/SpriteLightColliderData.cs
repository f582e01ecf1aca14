using Norvane.Engine.Rendering;

namespace BrisalNovel.Actions.Scenery;

/// <summary>Whether a free sprite shapes the room light, and how: lit in full, or unlit with the point lights kept off it.</summary>
[Serializable]
public sealed class SpriteLightColliderData
{
    public bool Enabled { get; set; }

    public LightColliderMaskType MaskType { get; set; } = LightColliderMaskType.Sprite;

    public LightColliderMaskLit MaskLit { get; set; }
}
