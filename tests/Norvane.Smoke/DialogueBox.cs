namespace Norvane.Smoke;

/// <summary>The dialogue view's box at 1280 × 720, recognised by its text on its dark blue ground.</summary>
public static class DialogueBox
{
    // Where the line's text is typed: inside the box, short of its rounded edges and of the loading screen's spinner at the bottom right.
    private const int TextX = 120;
    private const int TextY = 525;
    private const int TextWidth = 980;
    private const int TextHeight = 160;
    private const int TextThreshold = 180;
    private const int FirstRowLit = 200;

    // The box's margin, left of the text and below it: its translucent dark blue whatever the stage behind.
    private static readonly (int X, int Y)[] Ground = [(90, 520), (90, 600), (90, 680), (400, 690), (800, 690), (1180, 520), (1180, 600), (1180, 680)];

    /// <summary>The text in the box.</summary>
    public static TextMask Text(Screenshot shot) => new(shot, TextX, TextY, TextWidth, TextHeight, TextThreshold);

    /// <summary>True when the box is drawn with text in it: its ground is where it should be and its first row holds glyphs.</summary>
    /// <remarks>
    /// The whole row counts, not its first glyphs: a line may begin with thin ones (一、二、 light some seventy pixels).
    /// A few glyphs light a few hundred pixels of the row; the title menu's entries, whose sky passes for the box's ground, some eighty.
    /// </remarks>
    public static bool HasText(Screenshot shot) => HasGround(shot) && shot.BrightPixels(TextX, 530, TextWidth, 50, TextThreshold) > FirstRowLit;

    /// <summary>True when the box's dark blue ground lies where it should.</summary>
    public static bool HasGround(Screenshot shot) => Ground.All(p => IsBoxBlue(shot, p.X, p.Y));

    private static bool IsBoxBlue(Screenshot shot, int x, int y)
    {
        var o = (y * shot.Width + x) * 3;
        int r = shot.Rgb[o], g = shot.Rgb[o + 1], b = shot.Rgb[o + 2];
        return b >= r + 12 && b >= g + 8 && b is > 30 and < 110;
    }
}
