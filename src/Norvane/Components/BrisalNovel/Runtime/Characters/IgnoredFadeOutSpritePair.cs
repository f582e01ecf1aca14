using Norvane.Engine.Rendering;

namespace BrisalNovel.Characters;

/// <summary>A swap from one sprite to another in which the old sprite stays opaque while the new one fades in.</summary>
public sealed class IgnoredFadeOutSpritePair
{
    public Sprite? UnderSprite { get; set; }

    public Sprite? OverSprite { get; set; }
}
