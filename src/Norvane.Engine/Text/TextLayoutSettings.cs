namespace Norvane.Engine.Text;

/// <summary>What a layout depends on besides the text: size, the width to wrap at, spacing between lines and bold for the whole text.</summary>
public readonly record struct TextLayoutSettings(float FontSize, float MaxWidth, bool Wrap = true, float LineSpacing = 0f, bool Bold = false);
