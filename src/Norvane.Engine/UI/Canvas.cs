using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;

namespace Norvane.Engine.UI;

/// <summary>The root of an interface tree drawn over the world; a nested canvas may draw in a sorting order of its own.</summary>
[TemplateComponent]
public sealed class Canvas : Behaviour
{
    /// <summary>How a root canvas is drawn: over everything, or by a camera into its target after the camera's world.</summary>
    public enum Mode
    {
        ScreenSpaceOverlay,

        /// <summary>Drawn by <see cref="WorldCamera"/>, also when the camera renders into a texture; over everything while it has no active camera.</summary>
        ScreenSpaceCamera,
    }

    public Mode RenderMode { get; set; } = Mode.ScreenSpaceOverlay;

    /// <summary>The camera a camera-space canvas is drawn by (the UI camera).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Canvases draw from the lowest order up; pointer hits are taken from the top down.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set draws in its own <see cref="SortingOrder"/> instead of its root's.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Screen pixels per canvas unit, as the canvas scaler last set it.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas on {Name} needs a scene object made with a rect transform.");

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The top canvas of this one's tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var parent = ParentCanvas; parent is not null; parent = parent.ParentCanvas)
            {
                root = parent;
            }
            return root;
        }
    }

    /// <summary>The order this canvas draws in: its own when it is a root or overrides sorting, else its root's.</summary>
    public int EffectiveSortingOrder => IsRootCanvas || OverrideSorting ? SortingOrder : RootCanvas.SortingOrder;

    /// <summary>The active camera a root canvas is drawn by, or none when it is drawn over everything.</summary>
    internal Camera? DrawingCamera =>
        RootCanvas is { RenderMode: Mode.ScreenSpaceCamera, WorldCamera: { IsActiveAndEnabled: true } camera } ? camera : null;

    /// <summary>Whether the canvas draws as its own batch: a root, or a nested canvas that overrides sorting.</summary>
    internal bool IsDrawRoot => IsRootCanvas || OverrideSorting;

    private Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is { Enabled: true })
                {
                    return canvas;
                }
            }
            return null;
        }
    }

    /// <remarks>Each time the canvas becomes active and enabled: it joins the canvases that are laid out, drawn and hit.</remarks>
    protected override void OnEnable() => UIRuntime.Current.Register(this);

    /// <remarks>Each time the canvas stops being active and enabled.</remarks>
    protected override void OnDisable() => UIRuntime.Current.Unregister(this);
}
