namespace Norvane.Engine.Rendering;

/// <summary>Whole-picture copies between render textures, plainly or through a material's shader.</summary>
public static class Graphics
{
    /// <summary>Draws the source over the whole destination, through the material when one is given (its shader reads the source as texture0).</summary>
    /// <remarks>Without a material the destination becomes an exact copy; with one, what the shader writes is blended over the destination.</remarks>
    public static void Blit(RenderTexture source, RenderTexture destination, Material? material = null)
    {
        var backend = EngineHost.Backend;
        var whole = new RectF(0f, 0f, destination.Width, destination.Height);
        if (material is null)
        {
            backend.BeginTarget(destination, Color.Clear);
            backend.DrawRenderTexture(source, whole, Color.White);
        }
        else
        {
            backend.BeginTarget(destination, null);
            backend.DrawRenderTexture(source, whole, material);
        }
        backend.EndTarget();
    }
}
