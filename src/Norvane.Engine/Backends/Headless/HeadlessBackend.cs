using System.Numerics;
using Norvane.Engine.Audio;
using Norvane.Engine.Backends.Raylib;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Headless;

/// <summary>A backend without window, device or clock of its own: time moves only when the frame loop is stepped.</summary>
/// <remarks>It draws nothing to a screen; render textures are drawn on the CPU when read back (see <see cref="HeadlessRasterizer"/>).</remarks>
public sealed class HeadlessBackend : IBackend
{
    private readonly HeadlessRasterizer rasterizer = new();
    private RenderTexture? target;
    private bool inFrame;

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

    /// <summary>Set by a test to stand for a window's event wait between the frames of <see cref="FrameLoop.Run"/>; none by default.</summary>
    public IInputWait? InputWait { get; set; }

    /// <summary>Quads drawn in the last frame (into any target), in drawing order, for tests that check what was drawn.</summary>
    public List<SpriteQuad> LastFrameQuads { get; } = new();

    /// <summary>Render textures drawn into in the last frame, in order.</summary>
    public List<RenderTexture> LastFrameTargets { get; } = new();

    public void BeginFrame(Color clear)
    {
        LastFrameImagePasses.Clear();
        LastFrameText.Clear();
        LastFrameGlyphs.Clear();
        LastFrameQuads.Clear();
        LastFrameTargets.Clear();
        inFrame = true;
    }

    public void EndFrame()
    {
        inFrame = false;
        FramesDrawn++;
        rasterizer.Sweep();
    }

    public void FillRect(RectF rect, Color color) => ToTarget(DrawCommand.Fill(rect, color));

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

    public void DrawGlyph(int codepoint, float size, Vector2 pen, Matrix3x2 transform, Color color) => LastFrameGlyphs.Add(codepoint);

    public void PushClip(RectF rect)
    {
    }

    public void PopClip()
    {
    }

    /// <summary>The silent device whose mixer advances with the frame clock.</summary>
    public IAudioDevice Audio { get; } = new HeadlessAudioDevice();

    public void BeginTarget(RenderTexture texture, Color? clear)
    {
        if (target is not null)
        {
            throw new InvalidOperationException("A target pass is already open.");
        }
        target = texture;
        LastFrameTargets.Add(texture);
        rasterizer.Add(texture, DrawCommand.Begin(texture, clear));
    }

    public void EndTarget()
    {
        var ended = target ?? throw new InvalidOperationException("No target pass is open.");
        target = null;
        if (!inFrame)
        {
            ended.ContentVersion++;
        }
    }

    public void DrawQuad(in SpriteQuad quad)
    {
        LastFrameQuads.Add(quad);
        ToTarget(DrawCommand.Draw(quad));
    }

    public void BeginMask() => ToTarget(DrawCommand.BeginMask());

    public void DrawMaskQuad(in SpriteQuad quad, float alphaCutoff) => ToTarget(DrawCommand.Mask(quad, alphaCutoff));

    public void EndMask() => ToTarget(DrawCommand.EndMask());

    public void DrawRenderTexture(RenderTexture source, RectF destination, Color tint) => ToTarget(DrawCommand.Show(source, destination, tint));

    public byte[] ReadPixels(RenderTexture source) => rasterizer.Read(source);

    /// <summary>Shader passes over whole pictures in the last frame, in order, with the values their materials had; they are not drawn.</summary>
    public List<ImagePass> LastFrameImagePasses { get; } = new();

    /// <remarks>Nothing is shown, so no frame is known to match one.</remarks>
    /// <summary>Set by a test to act as a picture that has stayed the same for so many frames; none by default.</summary>
    public int UnchangedFrames { get; set; }

    /// <summary>Set by a test to act as a picture changing all over; false by default.</summary>
    public bool PictureChangesWhole { get; set; }

    // Kept, not drawn: the target keeps the picture it had, as if the effect had left it alone.
    public void DrawRenderTexture(RenderTexture source, RectF destination, Material material) =>
        LastFrameImagePasses.Add(new ImagePass(source, target, material.ShaderName, new Dictionary<string, float>(material.Floats)));

    public void Dispose() => Audio.Dispose();

    // The screen is not drawn; only render-texture passes are kept for reading back.
    private void ToTarget(in DrawCommand command)
    {
        if (target is not null)
        {
            rasterizer.Add(target, command);
        }
    }
}
