namespace Norvane.Engine.Rendering;

/// <summary>How a quad's colour meets what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Source over destination, weighted by the source's alpha.</summary>
    Alpha = 0,

    /// <summary>The source's colour, weighted by its alpha, added to the destination's; the destination's alpha is kept.</summary>
    Additive = 1,
}
