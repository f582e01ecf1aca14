using System.Numerics;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Headless;

/// <summary>A backend without window, device or clock of its own: time moves only when the frame loop is stepped.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(int width = 1920, int height = 1080)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool IsHeadless => true;

    /// <summary>Set by a test to act as the player closing the window.</summary>
    public bool CloseRequested { get; set; }

    public bool IsFocused { get; set; } = true;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public double RealTime { get; set; }

    /// <summary>The device that tests press keys, click, scroll and move sticks on.</summary>
    public ScriptedInput Input { get; } = new();

    IInputDevice IBackend.Input => Input;

    /// <summary>Frames begun and ended, for tests that check a frame was drawn.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Text lines drawn in the last frame, for tests that read what the screen would show.</summary>
    public List<string> LastFrameText { get; } = new();

    public void OpenWindow(string title, int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void PollEvents() => Input.Poll();

    public void BeginFrame(Color clear)
    {
        LastFrameText.Clear();
        LastFrameGlyphs.Clear();
    }

    public void EndFrame() => FramesDrawn++;

    public void FillRect(RectF rect, Color color)
    {
    }

    public void DrawText(string text, Vector2 position, float size, Color color) => LastFrameText.Add(text);

    public Vector2 MeasureText(string text, float size)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += HeadlessGlyphs.Instance.Advance(rune.Value, size);
        }
        return new Vector2(width, size);
    }

    public Text.IGlyphMetrics Glyphs => HeadlessGlyphs.Instance;

    /// <summary>Glyphs drawn in the last frame, in drawing order, for tests that read what the interface shows.</summary>
    public List<int> LastFrameGlyphs { get; } = new();

    public void FillQuad(RectF rect, Matrix3x2 transform, Color color)
    {
    }

    public void DrawGlyph(int codepoint, float size, Vector2 pen, Matrix3x2 transform, Color color) => LastFrameGlyphs.Add(codepoint);

    public void PushClip(RectF rect)
    {
    }

    public void PopClip()
    {
    }

    public void Dispose()
    {
    }
}
