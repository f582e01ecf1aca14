using System.Numerics;
using Norvane.Engine.Audio;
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

    /// <summary>The wait between frames that a key or button press ends at once; null where the platform has none.</summary>
    IInputWait? InputWait { get; }

    void BeginFrame(Color clear);

    void EndFrame();

    /// <summary>Frames in a row, up to the last one, whose picture matched the one already shown, so that they drew nothing.</summary>
    int UnchangedFrames { get; }

    /// <summary>True while the picture has been changing all over, shown frame after shown frame (a dissolve, a camera move):
    /// the world is then drawn at half resolution, which a reader does not tell from full while it moves.</summary>
    bool PictureChangesWhole { get; }

    void FillRect(RectF rect, Color color);

    /// <summary>Draws one line of text with its top-left corner at the position, the size in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    Vector2 MeasureText(string text, float size);

    /// <summary>The sound output that the engine's mixer plays through.</summary>
    IAudioDevice Audio { get; }
    /// <summary>Sends the draws that follow into a render texture until <see cref="EndTarget"/>, after filling it with the clear colour if one is given.</summary>
    /// <remarks>Inside a frame the pass is drawn with the frame; outside one it is drawn at <see cref="EndTarget"/>, so it can be read back at once.</remarks>
    void BeginTarget(RenderTexture target, Color? clear);

    void EndTarget();

    /// <summary>Draws a textured quad into the current target (the screen outside a target pass).</summary>
    void DrawQuad(in SpriteQuad quad);

    /// <summary>Starts a new mask for the quads that follow with a mask test: the union of the mask quads until <see cref="EndMask"/>.</summary>
    void BeginMask();

    /// <summary>Adds a quad's shape to the mask: its pixels whose alpha is above the cut-off.</summary>
    void DrawMaskQuad(in SpriteQuad quad, float alphaCutoff);

    void EndMask();

    /// <summary>Draws a render texture's picture over a rectangle of the current target.</summary>
    void DrawRenderTexture(RenderTexture source, RectF destination, Color tint);

    /// <summary>The render texture's pixels as last drawn: RGBA, rows top to bottom.</summary>
    byte[] ReadPixels(RenderTexture source);

    /// <summary>The font's advances, for laying text out exactly as <see cref="DrawGlyph"/> draws it.</summary>
    Text.IGlyphMetrics Glyphs { get; }

    /// <summary>Draws one character of the font: the pen is the top left of its em box in a y-down space the transform places on the window.</summary>
    void DrawGlyph(int codepoint, float size, Vector2 pen, Matrix3x2 transform, Color color);

    /// <summary>Limits drawing to a window rectangle (nested clips intersect) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);

    void PopClip();

    /// <summary>Draws a render texture's picture over a rectangle of the current target through a material's shader, which reads the picture as texture0.</summary>
    void DrawRenderTexture(RenderTexture source, RectF destination, Material material);
}
