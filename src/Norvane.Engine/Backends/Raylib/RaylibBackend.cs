using System.Numerics;
using Norvane.Engine.Audio;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>The desktop backend: a window with GL drawing, polled input and the audio device.</summary>
public sealed partial class RaylibBackend : IBackend, IInputWait
{
    // Without the window layer's damage notice nothing tells that a covered window was uncovered, so an unchanged picture
    // is then still redrawn this often; it is redrawn at once when the window gains focus or comes back from being
    // minimised, which is how a window is mostly uncovered.
    private const double MaxSkipSeconds = 5.0;

    // A slight change (a slow drift, zoom or fade) is shown at most this often; the frames between keep updating.
    private const double SlightChangeSeconds = 1.0 / 20.0;
    private readonly RaylibFont font;
    private readonly RaylibInterfaceReplay interfaceReplay;
    private readonly RaylibRenderer renderer = new();
    private readonly RaylibInput input = new();
    private readonly FrameDamage damage = new();
    private readonly WholeChangePace wholeChangePace = new();
    private readonly UnseenDraws unseenDraws = new();
    private readonly KeptInterface keptInterface = new();
    private readonly Func<SpriteQuad, RenderTexture, (int Top, int Bottom)?> hides;
    private readonly List<DrawCommand> immediate = new();
    private List<DrawCommand> frame = new();
    private List<DrawCommand> shown = new();
    private Color clearColor;
    private Color shownClear;
    private int shownWidth;
    private int shownHeight;
    private double lastPresent = double.NegativeInfinity;
    private double lastWhole = double.NegativeInfinity;
    private bool shownFocused;
    private bool shownMinimized;
    private bool open;
    private int openingWidth;
    private int openingHeight;
    private bool layered;
    private bool redrawDue;
    private bool inFrame;
    private RenderTexture? pass;
    private RenderTexture? keptPicture;

    public RaylibBackend(string fontPath)
    {
        font = new RaylibFont(fontPath);
        interfaceReplay = new RaylibInterfaceReplay(font);
        hides = renderer.HiddenRows;
    }

    public bool IsHeadless => false;

    public bool CloseRequested => open && Rl.WindowShouldClose();

    public bool IsFocused => open && Rl.IsWindowFocused();

    // While the window opens, the first scene is made on another thread and already lays itself out (and the settings
    // record takes its default resolution) at the size asked for.
    public int ScreenWidth => open ? Rl.GetScreenWidth() : Volatile.Read(ref openingWidth);

    public int ScreenHeight => open ? Rl.GetScreenHeight() : Volatile.Read(ref openingHeight);

    public double RealTime => open ? Rl.GetTime() : 0d;

    public IInputDevice Input => input;

    public void OpenWindow(string title, int width, int height)
    {
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RaylibLog.Install();
        Rl.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            throw new InvalidOperationException($"No window could be opened: {reason}.");
        }
        Volatile.Write(ref openingWidth, width);
        Volatile.Write(ref openingHeight, height);
        SoftwareRasterThreads.Limit();
        WindowOpening.Run(() => Rl.InitWindow(width, height, title));
        if (!Rl.IsWindowReady())
        {
            Volatile.Write(ref openingWidth, 0);
            Volatile.Write(ref openingHeight, 0);
            throw new InvalidOperationException("No window could be opened: is a display available?");
        }
        // Escape belongs to the game's own input, not to closing the window.
        Rl.SetExitKey(Raylib_cs.KeyboardKey.Null);
        open = true;
        layered = WindowLayer.TryAttach(input.Clicks);
        if (!layered)
        {
            EngineHost.Log.Warning("On this platform a click pressed and let go within one frame may be missed, and a key waits for the next frame.");
        }
    }

    /// <summary>Draws once off screen in the drawing states a first frame uses, so that software GL has compiled them before it; once the window is open.</summary>
    public void RehearseDrawing()
    {
        if (open)
        {
            DrawRehearsal.Run();
        }
    }

    // The window's events are read at the end of each frame and while waiting between frames; this only takes the keys they pressed.
    public void PollEvents()
    {
        if (open)
        {
            input.Poll();
        }
    }

    public IInputWait? InputWait => open && layered ? this : null;

    // The gamepad's state is read at the window library's own event read, which ends each frame, and ends no wait.
    public bool WakesOnAllInput => !input.IsGamepadConnected;

    public InputArrival WaitForInput(double seconds)
    {
        var arrived = Arrived();
        if (arrived != InputArrival.None)
        {
            return arrived;
        }
        WindowLayer.WaitForEvents(seconds);
        return Arrived();
    }

    public void Wake() => WindowLayer.Wake();

    /// <summary>Frames actually sent to the screen; the rest matched the picture already shown.</summary>
    public long FramesPresented { get; private set; }

    public int UnchangedFrames { get; private set; }

    public bool PictureChangesWhole => wholeChangePace.Continues;

    public void BeginFrame(Color clear)
    {
        clearColor = clear;
        frame.Clear();
        inFrame = true;
    }

    /// <summary>Draws the recorded frame when it differs from the one on screen; otherwise only reads the window's events.</summary>
    public void EndFrame()
    {
        inFrame = false;
        var now = Rl.GetTime();
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        var focused = Rl.IsWindowFocused();
        var minimized = Rl.IsWindowMinimized();
        var damaged = layered ? WindowLayer.TakeDamage() : now - lastPresent >= MaxSkipSeconds;
        var standing = !redrawDue && !damaged && clearColor == shownClear && width == shownWidth && height == shownHeight
            && focused == shownFocused && minimized == shownMinimized;
        if (standing && DrawCommand.LookAlike(frame, shown))
        {
            UnchangedFrames++;
            wholeChangePace.Still();
            if (!wholeChangePace.Continues && keptPicture is not null)
            {
                // A still picture draws no frames: the kept interface would only hold memory.
                ReleaseKeptPicture();
                renderer.Sweep();
            }
            Rl.PollInputEvents();
            return;
        }
        if (standing && now - lastPresent < SlightChangeSeconds && DrawCommand.ChangesSlightly(frame, shown))
        {
            Rl.PollInputEvents();
            return;
        }
        // The targets keep their pictures between frames, so only what changed in them is drawn again; the whole frame is
        // drawn as often as an unchanged one would be, which also mends anything a part drawn in place left behind.
        var part = standing && now - lastWhole < MaxSkipSeconds && damage.Find(frame, shown);
        var large = !part || damage.LargestShare >= WholeChangePace.LargePart;
        if (wholeChangePace.Holds(now, standing, large))
        {
            Rl.PollInputEvents();
            return;
        }
        UnchangedFrames = 0;
        if (!part)
        {
            lastWhole = now;
        }
        font.Upload();
        Rl.BeginDrawing();
        // While the picture changes all over, the screen's picture is drawn onto the window itself.
        var onWindow = !part && wholeChangePace.Continues ? WindowPicture.Find(frame, width, height) : null;
        renderer.BeginReplay(width, height, part ? damage.Regions : null, onWindow);
        renderer.ClearWindowFirst(clearColor);
        interfaceReplay.Begin();
        unseenDraws.Find(frame, hides);
        var composed = part ? null : ComposedInterface();
        var commands = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame);
        for (var i = 0; i < commands.Length; i++)
        {
            if (unseenDraws.Skips(i))
            {
                continue;
            }
            if (composed is { } span && i >= span.Stretch && i < span.End)
            {
                if (i == span.Stretch)
                {
                    renderer.Compose(commands[i].Target!, commands[i].Rect, commands[i].Color, keptPicture!, keptInterface.Area);
                    continue;
                }
                if (KeptInterface.DrawsInterface(commands[i]))
                {
                    continue;
                }
            }
            Replay(unseenDraws.Shown(commands[i], i), !unseenDraws.SkipsClear(i));
        }
        renderer.ClearWindowIfDue();
        renderer.Plain();
        interfaceReplay.End();
        Rl.EndDrawing();
        if (composed is null && !wholeChangePace.Continues)
        {
            ReleaseKeptPicture();
        }
        renderer.Sweep();
        (shown, frame) = (frame, shown);
        shownClear = clearColor;
        shownWidth = width;
        shownHeight = height;
        shownFocused = focused;
        shownMinimized = minimized;
        // Glyphs first met while this frame was replayed reach the GPU only before the next one: it must be drawn, or
        // the same picture without them would stand.
        redrawDue = font.HasGlyphsToUpload;
        if (redrawDue)
        {
            // The kept interface was drawn without them too.
            keptInterface.Forget();
        }
        lastPresent = now;
        if (onWindow is not null)
        {
            // That target no longer holds the shown picture: the next frame cannot draw only its changed parts there.
            lastWhole = double.NegativeInfinity;
        }
        wholeChangePace.Shown(now, standing, !part, large);
        FramesPresented++;
    }

    public void FillRect(RectF rect, Color color) => Record(DrawCommand.Fill(rect, color));

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        MeasureText(text, size);
        Record(DrawCommand.Label(text, position, size, color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += font.Advance(rune.Value, size);
        }
        return new Vector2(width, size);
    }

    public Text.IGlyphMetrics Glyphs => font;

    public void DrawGlyph(int codepoint, float size, Vector2 pen, Matrix3x2 transform, Color color)
    {
        // Baked now, so the frame's replay finds it on its uploaded page.
        font.Prepare(codepoint, size, transform);
        Record(DrawCommand.Glyph(codepoint, size, pen, transform, color));
    }

    public void PushClip(RectF rect) => Record(DrawCommand.Clip(rect));

    public void PopClip() => Record(DrawCommand.Unclip());

    public IAudioDevice Audio { get; } = new RaylibAudioDevice();

    public void Dispose()
    {
        Audio.Dispose();
        if (!open)
        {
            return;
        }
        font.Dispose();
        renderer.Dispose();
        WindowLayer.Detach();
        Rl.CloseWindow();
        open = false;
    }

    private void Replay(in DrawCommand c, bool clearSeen)
    {
        switch (c.Op)
        {
            case DrawOp.FillRect:
                renderer.ClearWindowIfDue();
                renderer.Plain();
                Rl.DrawRectangleRec(new Raylib_cs.Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), ToRl(c.Color));
                break;
            case DrawOp.Text:
                renderer.ClearWindowIfDue();
                renderer.Plain();
                var pen = new Vector2(c.Rect.X, c.Rect.Y);
                foreach (var rune in c.Text!.EnumerateRunes())
                {
                    font.Draw(rune.Value, c.Size, pen, Matrix3x2.Identity, ToRl(c.Color));
                    pen.X += font.Advance(rune.Value, c.Size);
                }
                break;
            case DrawOp.Glyph or DrawOp.ClipPush or DrawOp.ClipPop:
                renderer.ClearWindowIfDue();
                renderer.Plain();
                interfaceReplay.Replay(c, renderer.Region);
                break;
            default:
                ReplayRender(c, clearSeen);
                break;
        }
    }

    // A damaged window is drawn again at the full rate's pace, as for a moving pointer.
    private InputArrival Arrived() => WindowLayer.TakeDamageNotice() ? InputArrival.Motion : input.TakeArrived();

    internal static RlColor ToRl(Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
