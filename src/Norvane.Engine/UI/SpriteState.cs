using Norvane.Engine.Rendering;

namespace Norvane.Engine.UI;

/// <summary>The sprites a control's image shows in its states when it swaps sprites.</summary>
[Serializable]
public record struct SpriteState(Sprite? HighlightedSprite = null, Sprite? PressedSprite = null, Sprite? SelectedSprite = null, Sprite? DisabledSprite = null);
