using Norvane.Engine.Core;

namespace Norvane.Engine.Rendering;

/// <summary>A camera effect that blurs the whole picture by <see cref="Radius"/>, in two passes (across, then down).</summary>
public sealed class BlurEffect : ImageEffect
{
    // One material a direction: a frame's passes are drawn after they are recorded, with the values their materials hold then.
    private Material? across;
    private Material? down;

    /// <summary>From this radius on the blur is drawn at half the picture's size.</summary>
    public const float HalfSizeFrom = 1f;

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
        if (Radius < HalfSizeFrom)
        {
            var half = RenderTexture.GetTemporary(source.Width, source.Height);
            Graphics.Blit(source, half, across);
            Graphics.Blit(half, destination, down);
            RenderTexture.ReleaseTemporary(half);
            return;
        }
        // A blur this wide hides what a picture of half the size loses: the picture is halved, blurred across at that size,
        // and blurred down from it straight onto the destination. The reach is set in shares of the picture's height, so it
        // looks the same at either size.
        var small = RenderTexture.GetTemporary(Math.Max(1, source.Width / 2), Math.Max(1, source.Height / 2));
        var blurred = RenderTexture.GetTemporary(small.Width, small.Height);
        Graphics.Blit(source, small);
        Graphics.Blit(small, blurred, across);
        Graphics.Blit(blurred, destination, down);
        RenderTexture.ReleaseTemporary(small);
        RenderTexture.ReleaseTemporary(blurred);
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
