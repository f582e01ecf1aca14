using System.Numerics;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends;

/// <summary>What the engine needs of the platform: a window, a real clock, raw input polling and draw calls.</summary>
public interface IBackend : IDisposable
{
    /// <summary>True for the backend that draws nothing (tests).</summary>
    bool IsHeadless { get; }

    /// <summary>True once the player asked the window to close.</summary>
    bool CloseRequested { get; }

    bool IsFocused { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Monotonic real seconds since the backend opened.</summary>
    double RealTime { get; }

    void OpenWindow(string title, int width, int height);

    /// <summary>The raw keyboard, mouse and gamepad state, as the last <see cref="PollEvents"/> left it.</summary>
    IInputDevice Input { get; }

    /// <summary>Reads the platform's input and window events for the coming frame.</summary>
    void PollEvents();

    void BeginFrame(Color clear);

    void EndFrame();

    void FillRect(RectF rect, Color color);

    /// <summary>Draws one line of text with its top-left corner at the position, the size in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    Vector2 MeasureText(string text, float size);

    /// <summary>The font's advances, for laying text out exactly as <see cref="DrawGlyph"/> draws it.</summary>
    Text.IGlyphMetrics Glyphs { get; }

    /// <summary>Fills a rectangle given in its own space, placed on the window by the transform (window pixels, y down).</summary>
    void FillQuad(RectF rect, Matrix3x2 transform, Color color);

    /// <summary>Draws one character of the font: the pen is the top left of its em box in a y-down space the transform places on the window.</summary>
    void DrawGlyph(int codepoint, float size, Vector2 pen, Matrix3x2 transform, Color color);

    /// <summary>Limits drawing to a window rectangle (nested clips intersect) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);

    void PopClip();
}
