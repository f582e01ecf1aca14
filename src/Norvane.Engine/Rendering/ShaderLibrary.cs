namespace Norvane.Engine.Rendering;

/// <summary>
/// The GLSL fragment shaders materials name. A shader is compiled once per set of enabled keywords, each keyword a #define; its uniforms
/// are set from the material's values of the same names. The plain sprite shader also serves any material whose shader is unknown.
/// </summary>
public static class ShaderLibrary
{
    /// <summary>The sprite shader: tint, greyscale blend "_GreyscaleBlend", the <see cref="SpriteEffects"/>, and under "ATLAS_ON" sampling kept inside "_AtlasRect".</summary>
    public const string SpriteShader = "Norvane/Sprite";

    /// <summary>The greyscale blend of the sprite shader: 0 full colour, 1 grey.</summary>
    public const string GreyscaleBlend = "_GreyscaleBlend";

    /// <summary>The keyword the backend compiles the sprite shader with for a quad under a mask test.</summary>
    /// <remarks>A variant of its own, not a branch on a uniform: software GL runs both sides of such a branch for every pixel,
    /// and the mask's texture read doubled the cost of every sprite.</remarks>
    internal const string MaskKeyword = "SPRITE_MASK";

    // Inputs from the backend's vertex stage: fragTexCoord, fragColor (the tint); texture0 is the sprite's texture.
    // maskMode 1 keeps pixels the mask covers, 2 those it does not; the mask texture matches the target pixel for pixel.
    private const string SpriteSource = $$"""
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        #ifdef SPRITE_MASK
        uniform sampler2D maskTexture;
        uniform int maskMode;
        uniform vec2 targetSize;
        #endif
        uniform float _GreyscaleBlend;
        #ifdef ATLAS_ON
        uniform vec4 _AtlasRect;
        uniform vec2 texelSize;
        #endif
        {{SpriteEffects.Glsl}}
        out vec4 finalColor;

        void main()
        {
        #ifdef SPRITE_MASK
            bool inside = texture(maskTexture, gl_FragCoord.xy / targetSize).r > 0.5;
            if (inside != (maskMode == 1)) discard;
        #endif
            vec2 uv = fragTexCoord;
        #ifdef ATLAS_ON
            // Bilinear sampling at the sprite's edge would reach into its neighbours in the atlas.
            uv = clamp(uv, _AtlasRect.xy + texelSize * 0.5, _AtlasRect.zw - texelSize * 0.5);
        #endif
            vec4 color = sampleSprite(uv) * fragColor;
            float grey = dot(color.rgb, vec3(0.299, 0.587, 0.114));
            color.rgb = mix(color.rgb, vec3(grey), clamp(_GreyscaleBlend, 0.0, 1.0));
            finalColor = applySpriteEffects(color, uv);
        }
        """;

    private static readonly Dictionary<string, string> sources = ImageEffectShaders.AddTo(new(StringComparer.Ordinal)
    {
        [SpriteShader] = SpriteSource,
    });

    /// <summary>Adds a fragment shader under a name; its body follows "#version 330" and its keywords' #defines.</summary>
    public static void Register(string name, string fragmentSource)
    {
        lock (sources)
        {
            if (!sources.TryAdd(name, fragmentSource))
            {
                throw new InvalidOperationException($"A shader named '{name}' is already registered.");
            }
        }
    }

    public static bool Contains(string name)
    {
        lock (sources)
        {
            return sources.ContainsKey(name);
        }
    }

    /// <summary>The fragment source of a shader; the sprite shader's for an unknown name.</summary>
    internal static string Source(string name)
    {
        lock (sources)
        {
            return sources.TryGetValue(name, out var source) ? source : SpriteSource;
        }
    }
}
