namespace Norvane.Engine.Rendering;

/// <summary>The 2D room light as the world cameras draw it: the first enabled <see cref="GlobalLight2D"/> tints the lit layers' quads.</summary>
/// <remarks>
/// Point lights are renderers of their own (<see cref="PointLight2D"/>). Light colliders (<see cref="LightCollider2D"/>) on
/// lit sprites change what the light does there: a lit one is drawn in full light, an unlit one black, and the point lights
/// are kept off the shapes of the unlit ones.
/// </remarks>
public sealed class Lighting2D
{
    private const int FalloffSize = 64;

    private readonly List<GlobalLight2D> lights = new();
    private readonly List<LightCollider2D> colliders = new();
    private readonly List<SpriteQuad> shapes = new();
    private Texture2D? falloff;

    /// <summary>The light of the room, or null while none is enabled (the scene is drawn unlit).</summary>
    public GlobalLight2D? Global => lights.Count > 0 ? lights[0] : null;

    /// <summary>The soft disc point lights draw without a sprite of their own: white, its alpha falling smoothly from the centre to the rim.</summary>
    internal Texture2D Falloff => falloff is { IsAlive: true } ? falloff : falloff = MakeFalloff();

    internal void Add(GlobalLight2D light) => lights.Add(light);

    internal void Remove(GlobalLight2D light) => lights.Remove(light);

    internal void Add(LightCollider2D collider) => colliders.Add(collider);

    internal void Remove(LightCollider2D collider) => colliders.Remove(collider);

    /// <summary>Multiplies the colour of a lit renderer's quads by the room light, or as its light collider says; point lights are kept off unlit shapes.</summary>
    internal void Apply(Renderer renderer, List<SpriteQuad> quads)
    {
        if (Global is not { } light)
        {
            return;
        }
        if (renderer is PointLight2D)
        {
            if (ShadesPointLights)
            {
                for (var i = 0; i < quads.Count; i++)
                {
                    quads[i] = quads[i] with { Mask = SpriteMaskInteraction.VisibleOutsideMask };
                }
            }
            return;
        }
        if (!light.Lights(renderer.SortingLayerID))
        {
            return;
        }
        var k = ColliderOf(renderer) is { } collider ? (collider.MaskLit == LightColliderMaskLit.Lit ? Color.White : Color.Black) : light.Multiplier;
        if (k.R == 1f && k.G == 1f && k.B == 1f)
        {
            return;
        }
        for (var i = 0; i < quads.Count; i++)
        {
            var c = quads[i].Color;
            quads[i] = quads[i] with { Color = new Color(c.R * k.R, c.G * k.G, c.B * k.B, c.A) };
        }
    }

    /// <summary>Before a point light draws: makes the shapes of the unlit colliders the mask its quads stay outside of; false when there are none.</summary>
    internal bool DrawShadeMask(Backends.IBackend backend, in OrthographicProjection projection)
    {
        if (Global is null || !ShadesPointLights)
        {
            return false;
        }
        backend.BeginMask();
        foreach (var collider in colliders)
        {
            if (collider is not { IsShaping: true, MaskLit: LightColliderMaskLit.NotLit } || collider.Renderer is not { IsActiveAndEnabled: true } renderer)
            {
                continue;
            }
            shapes.Clear();
            renderer.AddQuads(projection, shapes);
            // A cut-off below every alpha keeps the whole rectangle.
            var cutoff = collider.MaskType == LightColliderMaskType.SpriteRect ? -1f : collider.AlphaCutoff;
            foreach (var quad in shapes)
            {
                backend.DrawMaskQuad(quad, cutoff);
            }
        }
        backend.EndMask();
        return true;
    }

    private bool ShadesPointLights
    {
        get
        {
            foreach (var collider in colliders)
            {
                if (collider is { IsShaping: true, MaskLit: LightColliderMaskLit.NotLit })
                {
                    return true;
                }
            }
            return false;
        }
    }

    private LightCollider2D? ColliderOf(Renderer renderer)
    {
        foreach (var collider in colliders)
        {
            if (collider.IsShaping && collider.GameObject == renderer.GameObject)
            {
                return collider;
            }
        }
        return null;
    }

    private static Texture2D MakeFalloff()
    {
        var pixels = new byte[FalloffSize * FalloffSize * 4];
        const float half = FalloffSize / 2f;
        for (var y = 0; y < FalloffSize; y++)
        {
            for (var x = 0; x < FalloffSize; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var t = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                var i = (y * FalloffSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(t * t * (3f - 2f * t) * 255f + 0.5f);
            }
        }
        return new Texture2D(FalloffSize, FalloffSize, pixels) { Name = "PointLightFalloff" };
    }
}
