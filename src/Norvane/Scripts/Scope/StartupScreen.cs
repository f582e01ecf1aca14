/*
 * Paints the start-up picture afresh on each GUI pass: background, band, product name, status
 * line, then the collected errors. Those come from the engine's log through a handler attached
 * only while the component is enabled, so messages logged outside that time are not shown. The
 * handler fills the list that the next pass draws.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Gui;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;

namespace Norvane.Scripts.Scope;

/// <summary>What the window shows until the title menu opens: the game's name, and any start-up error in words.</summary>
public sealed class StartupScreen : GuiBehaviour
{
    private const int MaxErrors = 8;
    private static readonly Color Background = new(0.09f, 0.10f, 0.16f);
    private static readonly Color Band = new(0.16f, 0.18f, 0.28f);
    private static readonly Color Title = new(0.95f, 0.93f, 0.88f);
    private static readonly Color Subtle = new(0.65f, 0.68f, 0.78f);
    private static readonly Color ErrorText = new(1f, 0.55f, 0.5f);
    private readonly List<string> errors = new();
    private bool firstFrameLogged;

    /// <summary>The line under the title: what start-up is doing or has reached.</summary>
    public string Status { get; set; } = "Starting…";

    /// <summary>
    /// A live view rather than a copy: it changes as errors arrive and old ones drop out.
    /// </summary>
    public IReadOnlyList<string> Errors => errors;

    /// <remarks>On enable: starts collecting the engine's error messages.</remarks>
    protected override void OnEnable() => EngineHost.Log.MessageReceived += OnLogMessage;

    /// <remarks>On disable: stops collecting.</remarks>
    protected override void OnDisable() => EngineHost.Log.MessageReceived -= OnLogMessage;

    /// <remarks>Every drawn frame while the screen is shown.</remarks>
    protected override void OnGui(ImmediateGui gui)
    {
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        gui.Box(new RectF(0, 0, w, h), Background);
        // Sizes are fractions of the window height: the band spans 0.32 to 0.54, around the title
        // at 0.34 and the status at 0.47.
        gui.Box(new RectF(0, h * 0.32f, w, h * 0.22f), Band);
        var titleSize = h * 0.11f;
        var title = gui.Measure(EngineHost.Application.ProductName, titleSize);
        gui.Label(new Vector2((w - title.X) / 2f, h * 0.34f), EngineHost.Application.ProductName, titleSize, Title);
        var statusSize = h * 0.035f;
        var status = gui.Measure(Status, statusSize);
        gui.Label(new Vector2((w - status.X) / 2f, h * 0.47f), Status, statusSize, Subtle);
        var lineSize = h * 0.028f;
        var y = h * 0.60f;
        foreach (var line in errors)
        {
            gui.Label(new Vector2(w * 0.06f, y), line, lineSize, ErrorText);
            // With eight errors the last line starts at 0.60 + 7 × 0.0392 ≈ 0.87 of the height, so
            // a full list stays inside the window.
            y += lineSize * 1.4f;
        }
        if (!firstFrameLogged)
        {
            firstFrameLogged = true;
            StartupTimeline.Mark("first frame");
            EngineHost.Log.Write("First frame drawn");
        }
    }

    private void OnLogMessage(string text, string stackTrace, LogLevel level)
    {
        if (level is LogLevel.Error or LogLevel.Exception or LogLevel.Assert)
        {
            // Dropping the oldest before adding keeps the list at eight: a ninth error pushes out
            // the first.
            if (errors.Count == MaxErrors)
            {
                errors.RemoveAt(0);
            }
            // A text of exactly 140 characters stays whole; a longer one becomes 141 with the
            // ellipsis.
            errors.Add(text.Length > 140 ? text[..140] + "…" : text);
        }
    }
}
