using System.Numerics;
using Norvane.Engine.Audio;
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

    public void BeginFrame(Color clear) => LastFrameText.Clear();

    public void EndFrame() => FramesDrawn++;

    public void FillRect(RectF rect, Color color)
    {
    }

    public void DrawText(string text, Vector2 position, float size, Color color) => LastFrameText.Add(text);

    // A fixed advance keeps layout deterministic without a font.
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    /// <summary>The silent device whose mixer advances with the frame clock.</summary>
    public IAudioDevice Audio { get; } = new HeadlessAudioDevice();

    public void Dispose() => Audio.Dispose();
}
