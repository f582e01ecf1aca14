namespace Norvane.Smoke;

/// <summary>A line shown in full in the dialogue box: the picture and the text in it.</summary>
public sealed record ShownLine(Screenshot Shot, TextMask Text);
