using System.Numerics;
using Norvane.Engine.Input;
using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>The desktop backend: a window with GL drawing, polled input and the audio device.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibFont font;
    private bool open;

    public RaylibBackend(string fontPath)
    {
        font = new RaylibFont(fontPath);
    }

    public bool IsHeadless => false;

    public bool CloseRequested => open && Rl.WindowShouldClose();

    public bool IsFocused => open && Rl.IsWindowFocused();

    public int ScreenWidth => open ? Rl.GetScreenWidth() : 0;

    public int ScreenHeight => open ? Rl.GetScreenHeight() : 0;

    public double RealTime => open ? Rl.GetTime() : 0d;

    public IInputDevice Input { get; } = new RaylibInput();

    public void OpenWindow(string title, int width, int height)
    {
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Rl.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        Rl.InitWindow(width, height, title);
        // Escape belongs to the game's own input, not to closing the window.
        Rl.SetExitKey(Raylib_cs.KeyboardKey.Null);
        open = true;
    }

    // The window's events are read at the end of each drawn frame.
    public void PollEvents()
    {
    }

    public void BeginFrame(Color clear)
    {
        font.Refresh();
        Rl.BeginDrawing();
        Rl.ClearBackground(ToRl(clear));
    }

    public void EndFrame() => Rl.EndDrawing();

    public void FillRect(RectF rect, Color color) =>
        Rl.DrawRectangleRec(new Raylib_cs.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRl(color));

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        Rl.DrawTextEx(font.Get(text), text, position, size, 0f, ToRl(color));

    public Vector2 MeasureText(string text, float size) => Rl.MeasureTextEx(font.Get(text), text, size, 0f);

    public void Dispose()
    {
        if (!open)
        {
            return;
        }
        font.Dispose();
        Rl.CloseWindow();
        open = false;
    }

    internal static RlColor ToRl(Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
