using Norvane.Engine.Rendering;

namespace Norvane.Engine.UI;

/// <summary>The tints a control's graphic takes in each of its states, and how fast it fades between them.</summary>
[Serializable]
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor,
    float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.9607843f, 0.9607843f, 0.9607843f),
        new Color(0.78431374f, 0.78431374f, 0.78431374f),
        new Color(0.9607843f, 0.9607843f, 0.9607843f),
        new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f));
}
