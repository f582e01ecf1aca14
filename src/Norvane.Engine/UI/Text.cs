using Norvane.Engine.Templates;
using System.Numerics;
using Norvane.Engine.Rendering;
using Norvane.Engine.Text;
using Norvane.Engine.UI.Layout;

namespace Norvane.Engine.UI;

/// <summary>A text label with rich-text colour and bold tags, wrapping, alignment, auto-sizing, a limit on visible characters, outline and underlay.</summary>
[TemplateComponent]
public sealed class Text : Graphic, ILayoutElement
{
    private static readonly Vector2[] OutlineDirections =
    {
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    };

    private string value = "";
    private bool richText = true;
    private RichText? parsed;
    private TextLayout? layout;
    private LayoutKey layoutKey;
    private TextLayout? widthLayout;
    private LayoutKey widthKey;
    private TextLayout? heightLayout;
    private LayoutKey heightKey;
    private float fittedSize;
    private FitKey fitKey;

    /// <summary>The text, markup included.</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (this.value != value)
            {
                this.value = value;
                parsed = null;
            }
        }
    }

    /// <summary>Whether tags are read as markup; without it every character is shown.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText != value)
            {
                richText = value;
                parsed = null;
            }
        }
    }

    /// <summary>The size in canvas units when auto-sizing is off.</summary>
    public float FontSize { get; set; } = 36f;

    /// <summary>Shrinks the size from <see cref="FontSizeMax"/> down to <see cref="FontSizeMin"/> until the text fits its box.</summary>
    public bool EnableAutoSizing { get; set; }

    public float FontSizeMin { get; set; } = 18f;

    public float FontSizeMax { get; set; } = 72f;

    public TextHorizontalAlignment HorizontalAlignment { get; set; } = TextHorizontalAlignment.Left;

    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Top;

    public bool EnableWordWrapping { get; set; } = true;

    /// <summary>Extra space between two lines, in canvas units.</summary>
    public float LineSpacing { get; set; }

    /// <summary>Bold for the whole label, on top of bold tags.</summary>
    public bool Bold { get; set; }

    /// <summary>The default limit: far above any label's length, and far enough below the integer limit that adding to it is safe.</summary>
    public const int NoVisibleLimit = 99999;

    /// <summary>How many characters of the text without tags are drawn, from the start; layout is the same whatever the limit.</summary>
    public int MaxVisibleCharacters { get; set; } = NoVisibleLimit;

    /// <summary>The outline's thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Draws a copy of the text under it, moved by <see cref="UnderlayOffset"/>, in <see cref="UnderlayColor"/>.</summary>
    public bool UnderlayEnabled { get; set; }

    public Color UnderlayColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The underlay's offset in canvas units (x right, y up).</summary>
    public Vector2 UnderlayOffset { get; set; } = new(2f, -2f);

    /// <summary>The shader name of a font material: labels draw their glyphs themselves, so such a material only carries settings.</summary>
    public const string FontShader = "Norvane/Font";

    /// <summary>The font material's keyword that turns its underlay on.</summary>
    public const string UnderlayKeyword = "UNDERLAY_ON";

    /// <summary>The font material's underlay colour.</summary>
    public const string UnderlayColorProperty = "_UnderlayColor";

    /// <summary>The font material's underlay offset (x right, y up, in canvas units).</summary>
    public const string UnderlayOffsetProperty = "_UnderlayOffset";

    /// <summary>A material whose underlay settings the label draws with in place of its own; none keeps the label's own.</summary>
    public Material? FontMaterial { get; set; }

    /// <summary>The text without tags and the style of each of its characters.</summary>
    public RichText Parsed => parsed ??= RichTextParser.Parse(value, richText);

    /// <summary>The number of characters the text has once its tags are taken out.</summary>
    public int CharacterCount => Parsed.Length;

    /// <summary>The size the text is drawn at: the fitted size when auto-sizing, else <see cref="FontSize"/>.</summary>
    public float RenderedFontSize => EnableAutoSizing ? FittedSize() : FontSize;

    /// <summary>The text laid out in its box at the drawn size.</summary>
    public TextLayout Layout
    {
        get
        {
            var key = new LayoutKey(Parsed, RenderedFontSize, RectTransform.Size.X, EnableWordWrapping, LineSpacing, Bold);
            if (layout is null || key != layoutKey)
            {
                layoutKey = key;
                layout = TextLayouter.Layout(key.Text, key.Settings, EngineHost.Backend.Glyphs);
            }
            return layout;
        }
    }

    public int LineCount => Layout.Lines.Length;

    public float MinWidth => 0f;

    /// <summary>The width of the widest line when only line breaks in the text end lines.</summary>
    public float PreferredWidth => Preferred(ref widthLayout, ref widthKey, float.PositiveInfinity, false).Width;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    /// <summary>The height of the text wrapped at the box's current width.</summary>
    public float PreferredHeight => Preferred(ref heightLayout, ref heightKey, RectTransform.Size.X, EnableWordWrapping).Height;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnPaint(UIPainter painter)
    {
        var text = Layout;
        if (text.Glyphs.Length == 0 || MaxVisibleCharacters <= 0)
        {
            return;
        }
        var rect = RectTransform.Rect;
        var top = VerticalAlignment switch
        {
            TextVerticalAlignment.Middle => (rect.Height - text.Height) * 0.5f,
            TextVerticalAlignment.Bottom => rect.Height - text.Height,
            _ => 0f,
        };
        var textToLocal = new Matrix3x2(1f, 0f, 0f, -1f, rect.X, rect.YMax - top);
        var styles = Parsed.Styles;
        var tint = CanvasRenderer.Color;
        var own = Color;
        var baseColor = DrawColor;
        var size = text.FontSize;
        var emTop = (text.LineHeight - size) * 0.5f;
        var bold = size * TextLayouter.BoldExtra;
        var (underlay, underlayColor, underlayOffset) = FontMaterial is { } material
            ? (material.IsKeywordEnabled(UnderlayKeyword), material.GetColor(UnderlayColorProperty), AsOffset(material.GetVector(UnderlayOffsetProperty)))
            : (UnderlayEnabled, UnderlayColor, UnderlayOffset);
        for (var pass = 0; pass < 3; pass++)
        {
            if ((pass == 0 && !underlay) || (pass == 1 && OutlineWidth <= 0f))
            {
                continue;
            }
            foreach (var line in text.Lines)
            {
                var left = HorizontalAlignment switch
                {
                    TextHorizontalAlignment.Center => (rect.Width - line.Width) * 0.5f,
                    TextHorizontalAlignment.Right => rect.Width - line.Width,
                    _ => 0f,
                };
                for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                {
                    var glyph = text.Glyphs[g];
                    if (glyph.Index >= MaxVisibleCharacters)
                    {
                        return;
                    }
                    if (LineBreakRules.IsSpace(glyph.Codepoint))
                    {
                        continue;
                    }
                    var style = styles[glyph.Index];
                    var color = style.HasColor
                        ? new Color(style.Color.R * tint.R, style.Color.G * tint.G, style.Color.B * tint.B, style.Color.A * own.A * tint.A)
                        : baseColor;
                    var isBold = Bold || style.Bold;
                    var pen = new Vector2(left + glyph.X, line.Top + emTop);
                    switch (pass)
                    {
                        case 0:
                            var shadow = underlayColor with { A = underlayColor.A * color.A };
                            Face(painter, glyph.Codepoint, size, pen + new Vector2(underlayOffset.X, -underlayOffset.Y), textToLocal, shadow, isBold, bold);
                            break;
                        case 1:
                            var outline = OutlineColor with { A = OutlineColor.A * color.A };
                            foreach (var direction in OutlineDirections)
                            {
                                Face(painter, glyph.Codepoint, size, pen + direction * OutlineWidth, textToLocal, outline, isBold, bold);
                            }
                            break;
                        default:
                            Face(painter, glyph.Codepoint, size, pen, textToLocal, color, isBold, bold);
                            break;
                    }
                }
            }
        }
    }

    private static Vector2 AsOffset(Vector4 v) => new(v.X, v.Y);

    // Faux bold: the glyph again, a little to the right.
    private static void Face(UIPainter painter, int codepoint, float size, Vector2 pen, Matrix3x2 textToLocal, Color color, bool isBold, float boldOffset)
    {
        painter.Glyph(codepoint, size, pen, textToLocal, color);
        if (isBold)
        {
            painter.Glyph(codepoint, size, pen + new Vector2(boldOffset, 0f), textToLocal, color);
        }
    }

    // Width and height are asked for in turn every layout pass, so each keeps its own layout.
    private TextLayout Preferred(ref TextLayout? cached, ref LayoutKey cachedKey, float width, bool wrap)
    {
        var size = EnableAutoSizing ? FontSizeMax : FontSize;
        var key = new LayoutKey(Parsed, size, width, wrap, LineSpacing, Bold);
        if (cached is null || key != cachedKey)
        {
            cachedKey = key;
            cached = TextLayouter.Layout(key.Text, key.Settings, EngineHost.Backend.Glyphs);
        }
        return cached;
    }

    private float FittedSize()
    {
        var box = RectTransform.Size;
        var key = new FitKey(Parsed, FontSizeMin, FontSizeMax, box, EnableWordWrapping, LineSpacing, Bold);
        if (key != fitKey || fittedSize <= 0f)
        {
            fitKey = key;
            var settings = new TextLayoutSettings(FontSizeMax, box.X, EnableWordWrapping, LineSpacing, Bold);
            fittedSize = TextLayouter.FitFontSize(key.Text, settings, FontSizeMin, FontSizeMax, box.X, box.Y, EngineHost.Backend.Glyphs);
        }
        return fittedSize;
    }

    private readonly record struct LayoutKey(RichText Text, float Size, float Width, bool Wrap, float LineSpacing, bool Bold)
    {
        public TextLayoutSettings Settings => new(Size, Width, Wrap, LineSpacing, Bold);
    }

    private readonly record struct FitKey(RichText Text, float Min, float Max, Vector2 Box, bool Wrap, float LineSpacing, bool Bold);
}
