namespace Norvane.Engine.Rendering;

/// <summary>
/// The effects of the sprite shader and the material values that drive them. Every value at 0 (or absent) leaves the
/// sprite as it is, so materials that never name them draw unchanged.
/// </summary>
public static class SpriteEffects
{
    /// <summary>Dissolves the sprite to transparent through a noise pattern with a burning edge: 0 (or below) whole, 1 gone.</summary>
    public const string FadeAmount = "_FadeAmount";

    /// <summary>Pulls the red and blue channels apart, mostly sideways: 0 none, 1 about a fiftieth of the sprite's width.</summary>
    public const string ChromAberrAmount = "_ChromAberrAmount";

    /// <summary>The ghost's brightness gain (1 keeps the light of the sprite).</summary>
    public const string GhostColorBoost = "_GhostColorBoost";

    /// <summary>How much more see-through the ghost is: 0 as its light allows, 1 invisible.</summary>
    public const string GhostTransparency = "_GhostTransparency";

    /// <summary>The blend from the sprite to its ghost: a washed-out, brightened look whose dark parts turn see-through.</summary>
    public const string GhostBlend = "_GhostBlend";

    /// <summary>The colour added by the glow (its alpha scales it).</summary>
    public const string GlowColor = "_GlowColor";

    /// <summary>The glow's strength: the glow colour added over the sprite, most where it is bright; 10 adds the whole colour.</summary>
    public const string Glow = "_Glow";

    /// <summary>A gain on the glow; values below 1 count as 1.</summary>
    public const string GlowGlobal = "_GlowGlobal";

    /// <summary>The blend of the sprite towards a white flash: 0 none, 1 white.</summary>
    public const string HitEffectBlend = "_HitEffectBlend";

    /// <summary>The keyword that compiles the effects into the sprite shader; without it the shader draws the sprite plainly.</summary>
    /// <remarks>Software GL runs every line of a fragment shader for every pixel, so sprites that take no effect keep the short shader.</remarks>
    public const string Keyword = "SPRITE_EFFECTS";

    /// <summary>The keywords that compile in only the material's effects above 0; empty when they are all at rest.</summary>
    /// <remarks>Software GL runs both sides of a branch on a uniform for every pixel, so an effect at 0 compiled in cost
    /// as much as one in use: the dissolve's noise alone is a dozen sines a pixel.</remarks>
    public static IReadOnlyList<string> ActiveKeywords(Material material)
    {
        if (AtRest(material))
        {
            return [];
        }
        var active = new List<string> { Keyword };
        foreach (var (strength, keyword) in Strengths)
        {
            if (material.GetFloat(strength) > 0f)
            {
                active.Add(keyword);
            }
        }
        return active;
    }

    private static readonly (string Strength, string Keyword)[] Strengths =
    [
        (FadeAmount, "SPRITE_FADE"),
        (ChromAberrAmount, "SPRITE_CHROM_ABERR"),
        (GhostBlend, "SPRITE_GHOST"),
        (HitEffectBlend, "SPRITE_HIT"),
        (Glow, "SPRITE_GLOW"),
    ];

    /// <summary>True when every effect of the material is at 0, so the sprite draws exactly as the short shader draws it.</summary>
    /// <remarks>The backend then leaves <see cref="Keyword"/> out: on software GL the effects cost their lines on every pixel even at 0.</remarks>
    public static bool AtRest(Material material) =>
        material.GetFloat(FadeAmount) <= 0f && material.GetFloat(ChromAberrAmount) <= 0f && material.GetFloat(GhostBlend) <= 0f
        && material.GetFloat(HitEffectBlend) <= 0f && material.GetFloat(Glow) <= 0f;

    /// <summary>True when the material draws through the sprite shader with no effect at work and no picture of its own, so
    /// what it draws has the sprite's alpha times the tint's, as without a material.</summary>
    internal static bool KeepsAlpha(Material material) =>
        material.ShaderName == ShaderLibrary.SpriteShader && material.Textures.Count == 0
        && material.ShaderKeywords.All(k => k == SpriteAtlasUv.AtlasKeyword || k == Keyword && AtRest(material));

    // Declared after the sprite shader's own uniforms (it reads _AtlasRect and texelSize under ATLAS_ON). sampleSprite
    // replaces the plain texture read; applySpriteEffects runs on the tinted, greyscaled colour.
    internal const string Glsl = """
        #ifdef SPRITE_EFFECTS
        uniform float _FadeAmount;
        uniform float _ChromAberrAmount;
        uniform float _GhostColorBoost;
        uniform float _GhostTransparency;
        uniform float _GhostBlend;
        uniform vec4 _GlowColor;
        uniform float _Glow;
        uniform float _GlowGlobal;
        uniform float _HitEffectBlend;

        // Offsets and patterns follow the sprite, not the atlas texture it may be packed in.
        vec2 spriteOrigin()
        {
        #ifdef ATLAS_ON
            return _AtlasRect.xy;
        #else
            return vec2(0.0);
        #endif
        }

        vec2 spriteUvSize()
        {
        #ifdef ATLAS_ON
            return _AtlasRect.zw - _AtlasRect.xy;
        #else
            return vec2(1.0);
        #endif
        }

        vec2 keepInSprite(vec2 uv)
        {
        #ifdef ATLAS_ON
            return clamp(uv, _AtlasRect.xy + texelSize * 0.5, _AtlasRect.zw - texelSize * 0.5);
        #else
            return uv;
        #endif
        }

        vec4 sampleSprite(vec2 uv)
        {
            vec4 color = texture(texture0, uv);
        #ifdef SPRITE_CHROM_ABERR
            if (_ChromAberrAmount > 0.0)
            {
                // Mostly sideways, a little down, so level edges such as a horizon fringe too.
                vec2 offset = vec2(0.02, 0.012) * _ChromAberrAmount * spriteUvSize();
                vec4 red = texture(texture0, keepInSprite(uv + offset));
                vec4 blue = texture(texture0, keepInSprite(uv - offset));
                float alpha = max(color.a, max(red.a, blue.a));
                vec3 rgb = vec3(red.r * red.a, color.g * color.a, blue.b * blue.a);
                color = vec4(alpha > 0.0 ? rgb / alpha : vec3(0.0), alpha);
            }
        #endif
            return color;
        }

        float effectHash(vec2 p)
        {
            return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
        }

        float effectNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(effectHash(i), effectHash(i + vec2(1.0, 0.0)), u.x),
                       mix(effectHash(i + vec2(0.0, 1.0)), effectHash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        vec4 applySpriteEffects(vec4 color, vec2 uv)
        {
            float lum = dot(color.rgb, vec3(0.299, 0.587, 0.114));
        #ifdef SPRITE_GHOST
            if (_GhostBlend > 0.0)
            {
                // Washed out and lifted towards white; the dark parts let the most through.
                vec3 ghostRgb = mix(mix(color.rgb, vec3(lum), 0.7), vec3(1.0), 0.3) * max(_GhostColorBoost, 0.0);
                float ghostAlpha = color.a * (0.55 + 0.45 * lum) * (1.0 - clamp(_GhostTransparency, 0.0, 1.0));
                color = mix(color, vec4(ghostRgb, ghostAlpha), clamp(_GhostBlend, 0.0, 1.0));
            }
        #endif
        #ifdef SPRITE_HIT
            if (_HitEffectBlend > 0.0)
            {
                color.rgb = mix(color.rgb, vec3(1.0), clamp(_HitEffectBlend, 0.0, 1.0));
            }
        #endif
        #ifdef SPRITE_GLOW
            float glow = _Glow * max(_GlowGlobal, 1.0) * 0.1;
            if (glow > 0.0)
            {
                // The bright parts bloom; the dark ones only take a tint.
                color.rgb += _GlowColor.rgb * _GlowColor.a * glow * (0.05 + 0.95 * lum * lum);
            }
        #endif
        #ifdef SPRITE_FADE
            if (_FadeAmount > 0.0)
            {
                vec2 p = (uv - spriteOrigin()) / spriteUvSize() * 9.0;
                float n = effectNoise(p) * 0.6 + effectNoise(p * 2.7 + 17.0) * 0.3 + effectNoise(p * 7.3 + 41.0) * 0.1;
                n = clamp((n - 0.5) * 1.7 + 0.5, 0.0, 1.0);
                const float edge = 0.08;
                float cut = _FadeAmount * (1.0 + edge) - edge;
                float kept = smoothstep(cut, cut + edge, n);
                float burn = (1.0 - smoothstep(cut + edge, cut + 3.0 * edge, n)) * smoothstep(0.0, 0.1, _FadeAmount);
                color.rgb = mix(color.rgb, vec3(1.0, 0.55, 0.2), burn * 0.85);
                color.a *= kept;
            }
        #endif
            return color;
        }

        #else
        vec4 sampleSprite(vec2 uv)
        {
            return texture(texture0, uv);
        }

        vec4 applySpriteEffects(vec4 color, vec2 uv)
        {
            return color;
        }
        #endif
        """;
}
