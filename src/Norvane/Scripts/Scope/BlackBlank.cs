using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;

namespace Norvane.Scripts.Scope;

/// <summary>Keeps its camera's picture at 16:9 by narrowing the viewport: bars left and right on wider screens, above and below on taller ones.</summary>
[TemplateComponent]
public sealed class BlackBlank : Behaviour
{
    private const float TargetAspect = 16f / 9f;
    private Camera? targetCamera;

    /// <summary>The normalised viewport that fits 16:9 into a screen of the given size.</summary>
    public static RectF Viewport(int screenWidth, int screenHeight)
    {
        var r = (float)screenWidth / screenHeight / TargetAspect;
        return r >= 1f
            ? new RectF((1f - 1f / r) * 0.5f, 0f, 1f / r, 1f)
            : new RectF(0f, (1f - r) * 0.5f, 1f, r);
    }

    /// <remarks>On enable: starts adjusting the camera of its own object before each of its renders.</remarks>
    protected override void OnEnable()
    {
        targetCamera ??= GetComponent<Camera>();
        if (targetCamera is not null)
        {
            targetCamera.PreRender += Adjust;
        }
    }

    /// <remarks>On disable: stops adjusting.</remarks>
    protected override void OnDisable()
    {
        if (targetCamera is not null)
        {
            targetCamera.PreRender -= Adjust;
        }
    }

    private static void Adjust(Camera camera)
    {
        var backend = EngineHost.Backend;
        if (backend.ScreenWidth > 0 && backend.ScreenHeight > 0)
        {
            camera.Rect = Viewport(backend.ScreenWidth, backend.ScreenHeight);
        }
    }
}
