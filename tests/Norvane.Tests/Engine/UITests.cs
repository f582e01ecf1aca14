using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Events;

namespace Norvane.Tests.Engine;

/// <summary>Small builders for interface scenes: a 1920 × 1080 canvas, rectangles placed by their centre, and the window point of a canvas point.</summary>
internal static class UITests
{
    public const float ScreenHeight = 1080f;

    /// <summary>A root canvas with the reference-resolution scaler, and an event system.</summary>
    public static Canvas Canvas(bool eventSystem = true)
    {
        var go = new GameObject("Canvas", rectTransform: true);
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        if (eventSystem)
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
        }
        canvas.RectTransform.SizeDelta = new Vector2(1920f, 1080f);
        canvas.RectTransform.AnchoredPosition = new Vector2(960f, 540f);
        return canvas;
    }

    /// <summary>A rectangle anchored at its parent's lower-left corner, centred on the point (canvas units, y up).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name, rectTransform: true);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return rect;
    }

    /// <summary>A rectangle with a component, the component returned.</summary>
    public static T Add<T>(string name, Transform parent, Vector2 centre, Vector2 size) where T : Component, new() =>
        Rect(name, parent, centre, size).GameObject.AddComponent<T>();

    /// <summary>The window pixel (y down) of a point of a full-screen canvas (y up).</summary>
    public static Vector2 Window(Vector2 canvasPoint) => new(canvasPoint.X, ScreenHeight - canvasPoint.Y);
}
