using Norvane.Engine.Core;

namespace Norvane.Engine.Rendering;

/// <summary>A camera effect that blurs the whole picture by <see cref="Radius"/>, in two passes (across, then down).</summary>
public sealed class BlurEffect : ImageEffect
{
    // One material a direction: a frame's passes are drawn after they are recorded, with the values their materials hold then.
    private Material? across;
    private Material? down;

    /// <summary>How far the blur reaches, 0 (none) to about 10.</summary>
    public float Radius { get; set; }

    public override bool IsDrawing => Radius > 0f;

    /// <remarks>Each rendered frame of the camera while the blur shows.</remarks>
    protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        across ??= Make("across", 1f, 0f);
        down ??= Make("down", 0f, 1f);
        across.SetFloat("_Radius", Radius);
        down.SetFloat("_Radius", Radius);
        var half = RenderTexture.GetTemporary(source.Width, source.Height);
        Graphics.Blit(source, half, across);
        Graphics.Blit(half, destination, down);
        RenderTexture.ReleaseTemporary(half);
    }

    /// <remarks>When the effect is destroyed: its materials go with it.</remarks>
    protected override void OnDestroy()
    {
        Destroy(across);
        Destroy(down);
    }

    private static Material Make(string name, float x, float y)
    {
        var material = new Material(ImageEffectShaders.Blur) { Name = "Blur " + name };
        material.SetVector("_Direction", new System.Numerics.Vector4(x, y, 0f, 0f));
        return material;
    }
}
