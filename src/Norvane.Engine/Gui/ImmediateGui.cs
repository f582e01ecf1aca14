using System.Numerics;
using Norvane.Engine.Backends;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Gui;

/// <summary>The immediate-mode debug GUI: boxes and labels drawn on top of the frame, in screen pixels.</summary>
public sealed class ImmediateGui
{
    private readonly IBackend backend;

    internal ImmediateGui(IBackend backend)
    {
        this.backend = backend;
    }

    internal IBackend Backend => backend;

    public int ScreenWidth => backend.ScreenWidth;

    public int ScreenHeight => backend.ScreenHeight;

    public void Box(RectF rect, Color color) => backend.FillRect(rect, color);

    public void Label(Vector2 position, string text, float size, Color color) => backend.DrawText(text, position, size, color);

    public Vector2 Measure(string text, float size) => backend.MeasureText(text, size);
}
