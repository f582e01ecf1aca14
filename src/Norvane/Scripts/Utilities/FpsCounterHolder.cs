using System.Globalization;
using System.Numerics;
using Norvane.Engine.Gui;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Utilities;

/// <summary>Counts frames per second and draws the rate in the top-right corner, above everything else.</summary>
public sealed class FpsCounterHolder : GuiBehaviour
{
    private const float Size = 20f;
    private const float Window = 0.5f;

    private int frames;
    private float elapsed;

    /// <summary>The rate measured over the last half second.</summary>
    public float Fps { get; private set; }

    /// <remarks>Every frame while shown: counts the frame on the unscaled clock.</remarks>
    protected override void Update()
    {
        frames++;
        elapsed += Engine.Time.GameTime.UnscaledDeltaTime;
        if (elapsed >= Window)
        {
            Fps = frames / elapsed;
            frames = 0;
            elapsed = 0f;
        }
    }

    /// <remarks>Every drawn frame while shown; the immediate GUI draws after the canvases, so it stays on top.</remarks>
    protected override void OnGui(ImmediateGui gui)
    {
        var text = Fps.ToString("0", CultureInfo.InvariantCulture) + " FPS";
        var width = gui.Measure(text, Size).X;
        gui.Label(new Vector2(gui.ScreenWidth - width - 8f, 8f), text, Size, new Color(0f, 1f, 0f, 1f));
    }
}
