using Norvane.Engine.Core;

namespace Norvane.Engine.Rendering;

/// <summary>A full-screen effect on a camera's scene object: once the camera has drawn, its picture is handed through the effect.</summary>
/// <remarks>A camera runs its effects in the order of its object's components, each while it is active, enabled and drawing something.</remarks>
public abstract class ImageEffect : Behaviour
{
    /// <summary>Whether the effect would change the picture now; when false the camera skips its pass, so an idle effect costs nothing.</summary>
    public virtual bool IsDrawing => true;

    /// <summary>Draws the picture (<paramref name="source"/>, a copy of the camera's target) into the destination with the effect.</summary>
    /// <remarks>Once per rendered frame of the camera, after its world and overlay; leaving the destination alone keeps the picture as it was.</remarks>
    protected internal abstract void OnRenderImage(RenderTexture source, RenderTexture destination);

    /// <summary>Runs the camera's drawing effects over its target.</summary>
    internal static void RunAll(Camera camera, RenderTexture target)
    {
        var components = camera.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ImageEffect { IsActiveAndEnabled: true, IsDrawing: true } effect)
            {
                continue;
            }
            var source = RenderTexture.GetTemporary(target.Width, target.Height);
            Graphics.Blit(target, source);
            effect.OnRenderImage(source, target);
            RenderTexture.ReleaseTemporary(source);
        }
    }
}
