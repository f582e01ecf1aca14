namespace Norvane.Engine.Rendering;

/// <summary>
/// The GLSL of the full-screen effects (vignette, moving filter, blur, analog glitch, heat distortion) and of the rain-on-glass overlay.
/// Effect shaders read the picture as texture0 with texture coordinates from the bottom-left; the rain is a sprite shader (from the top-left).
/// </summary>
public static class ImageEffectShaders
{
    /// <summary>Darkens the picture's edges towards "_Color" by "_Intensity" (0 none, 1 full).</summary>
    public const string Vignette = "Norvane/Vignette";

    /// <summary>An old-film look (sepia, drifting bands, grain) mixed in by "_Amount", moving with "_Time".</summary>
    public const string MovingFilter = "Norvane/MovingFilter";

    /// <summary>One direction of a Gaussian blur: "_Radius" (0 to 10, in 1080-line pixels scaled to the picture) along "_Direction" (xy).</summary>
    public const string Blur = "Norvane/Blur";

    /// <summary>Scan lines pushed sideways at random by "_ScanLineJitter" (0 to 1), changing with "_Time".</summary>
    public const string AnalogGlitch = "Norvane/AnalogGlitch";

    /// <summary>Shimmering heat: the picture wobbles by "_Magnitude" (a share of the picture, up to about 0.1) mixed in by "_Strength", moving with "_Time".</summary>
    /// <remarks>Its alpha is the strength, so it is drawn over the very picture it reads (as an image effect's destination holds).</remarks>
    public const string HeatDistortion = "Norvane/HeatDistortion";

    /// <summary>Rain on a window pane, drawn over what lies behind: drops of cell size "_Size", drop strength "_Distortion", misted glass "_Blur", moving with "_Time".</summary>
    public const string RainyWindow = "Norvane/RainyWindow";

    // The sine to within a thousandth, at a third of the built-in's cost on software GL (which reduces the angle and runs a
    // long polynomial for every pixel): a parabola over the wrapped turn, corrected once.
    private const string WaveGlsl = """
        float wave(float x)
        {
            float a = x * 0.15915494;
            a -= floor(a + 0.5);
            float s = a * (8.0 - 16.0 * abs(a));
            return s * (0.775 + 0.225 * abs(s));
        }
        """;

    private const string VignetteSource = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 targetSize;
        uniform float _Intensity;
        uniform vec4 _Color;
        out vec4 finalColor;

        void main()
        {
            vec4 color = texture(texture0, fragTexCoord);
            vec2 d = (fragTexCoord - 0.5) * 2.0;
            d.x *= mix(1.0, targetSize.x / max(targetSize.y, 1.0), 0.5);
            float shade = smoothstep(0.45, 1.45, length(d)) * clamp(_Intensity, 0.0, 1.5);
            finalColor = vec4(mix(color.rgb, _Color.rgb, clamp(shade, 0.0, 1.0)), 1.0);
        }
        """;

    private const string MovingFilterSource = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 targetSize;
        uniform float _Amount;
        uniform float _Time;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(0.1031, 0.1030));
            p += dot(p, p.yx + 33.33);
            return fract((p.x + p.y) * p.x);
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 color = texture(texture0, uv).rgb;
            float grey = dot(color, vec3(0.299, 0.587, 0.114));
            vec3 film = vec3(grey * 1.08, grey * 0.94, grey * 0.76);
            film += 0.035 * sin(uv.y * 36.0 + _Time * 2.5);
            film += (hash(floor(uv * targetSize / 2.0) + floor(_Time * 18.0)) - 0.5) * 0.09;
            // A thin scratch that wanders across the frame.
            float x = fract(0.3 + 0.17 * sin(_Time * 0.7) + 0.05 * sin(_Time * 5.3));
            film -= 0.12 * smoothstep(1.5 / targetSize.x, 0.0, abs(uv.x - x));
            finalColor = vec4(mix(color, film, clamp(_Amount, 0.0, 1.0)), 1.0);
        }
        """;

    private const string BlurSource = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform float _Radius;
        uniform vec4 _Direction;
        out vec4 finalColor;

        void main()
        {
            // Nine taps spread over the radius; bilinear sampling fills between them.
            float sigma = max(_Radius, 0.0) * 1.5 / (1080.0 * texelSize.y);
            vec2 step = _Direction.xy * texelSize * sigma * 0.5;
            vec4 sum = vec4(0.0);
            float total = 0.0;
            for (int i = -4; i <= 4; i++)
            {
                float w = exp(-float(i * i) / 8.0);
                sum += texture(texture0, fragTexCoord + step * float(i)) * w;
                total += w;
            }
            finalColor = vec4((sum / total).rgb, 1.0);
        }
        """;

    private const string AnalogGlitchSource = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 targetSize;
        uniform float _ScanLineJitter;
        uniform float _Time;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(0.1031, 0.1030));
            p += dot(p, p.yx + 33.33);
            return fract((p.x + p.y) * p.x);
        }

        void main()
        {
            float amount = clamp(_ScanLineJitter, 0.0, 1.0);
            float line = floor(fragTexCoord.y * targetSize.y / 2.0);
            float jitter = hash(vec2(line, floor(_Time * 24.0))) * 2.0 - 1.0;
            // Stronger settings move more lines, and move them further.
            float threshold = clamp(1.0 - amount * 1.2, 0.0, 1.0);
            float displacement = 0.002 + pow(amount, 3.0) * 0.05;
            jitter *= step(threshold, abs(jitter)) * displacement;
            vec2 uv = vec2(fract(fragTexCoord.x + jitter), fragTexCoord.y);
            vec3 color = texture(texture0, uv).rgb;
            color.r = texture(texture0, vec2(fract(uv.x + jitter * 0.5), uv.y)).r;
            finalColor = vec4(color, 1.0);
        }
        """;

    private const string HeatDistortionSource = $$"""
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Magnitude;
        uniform float _Strength;
        uniform float _Time;
        out vec4 finalColor;
        {{WaveGlsl}}

        void main()
        {
            vec2 uv = fragTexCoord;
            // Heat rises: the ripples climb the picture.
            vec2 wobble = vec2(
                wave(uv.y * 43.0 - _Time * 4.1) + 0.6 * wave(uv.y * 97.0 + uv.x * 13.0 - _Time * 6.3),
                wave(uv.x * 37.0 + _Time * 3.3 + 1.5707963) + 0.6 * wave(uv.x * 71.0 - uv.y * 29.0 - _Time * 5.1)) * 0.3;
            // The destination still holds the plain picture: drawn "over" it at the strength's alpha, the shimmer mixes
            // in without a second read of the picture a fragment.
            vec3 shimmered = texture(texture0, clamp(uv + wobble * _Magnitude, 0.0, 1.0)).rgb;
            finalColor = vec4(shimmered, clamp(_Strength, 0.0, 1.0));
        }
        """;

    private const string RainyWindowSource = $$"""
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 targetSize;
        uniform float _Size;
        uniform float _Distortion;
        uniform float _Blur;
        uniform float _Time;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(0.1031, 0.1030));
            p += dot(p, p.yx + 33.33);
            return fract((p.x + p.y) * p.x);
        }

        {{WaveGlsl}}

        // One grid of drops that cling, then run down the pane leaving a trail; p is in cells, y grows downwards.
        vec2 runningDrops(vec2 p, float t)
        {
            vec2 cell = floor(p);
            vec2 f = p - cell;
            float r = hash(cell);
            float phase = fract(t / (3.0 + 4.0 * r) + r);
            float y = 0.1 + 0.85 * phase * phase;
            float x = 0.25 + 0.5 * hash(cell + 7.1) + 0.04 * wave(phase * 14.0 + r * 6.3);
            vec2 d = (f - vec2(x, y)) * vec2(1.0, 1.25);
            float drop = smoothstep(0.13, 0.09, length(d));
            float trail = smoothstep(0.045, 0.015, abs(f.x - x)) * step(f.y, y) * smoothstep(0.0, y, f.y) * 0.55;
            float glint = smoothstep(0.05, 0.0, length(d - vec2(-0.035, -0.045)));
            return vec2(max(drop, trail), glint * drop);
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            float aspect = targetSize.x / max(targetSize.y, 1.0);
            float t = _Time;
            float cells = max(_Size, 0.5);
            vec2 grid = vec2(cells * aspect, cells);
            vec2 big = runningDrops(uv * grid, t);
            vec2 small = runningDrops((uv + vec2(0.37, 0.11)) * grid * 2.3, t * 1.3 + 11.0);
            // Beads that form and dry away again.
            vec2 bp = uv * grid * 6.0;
            vec2 bc = floor(bp);
            float br = hash(bc + 3.7);
            float life = 0.5 + 0.5 * wave(t * (0.6 + br) + br * 40.0);
            float bead = smoothstep(0.2, 0.1, length(bp - bc - vec2(0.3 + 0.4 * br, 0.3 + 0.4 * hash(bc)))) * step(0.72, br) * life;
            // Rain falling outside, thin slanted streaks, each a 240th of the picture's height across (3 pixels at 720 lines),
            // so they keep their width on a picture drawn smaller than the screen.
            vec2 sp = vec2(uv.x * aspect * 240.0 + uv.y * 40.0, uv.y * 5.0 - t * 7.0);
            float column = floor(sp.x);
            float streak = step(0.93, hash(vec2(column, floor(sp.y + hash(vec2(column, 1.0)) * 10.0)))) * 0.22;
            float water = clamp(big.x + small.x * 0.7 + bead * 0.6, 0.0, 1.0);
            float strength = clamp(_Distortion, 0.0, 2.0);
            float mist = clamp(_Blur / 5.0, 0.0, 1.0) * 0.6 * (1.0 - water);
            vec3 glass = vec3(0.78, 0.84, 0.92);
            vec3 color = mix(glass, vec3(0.08, 0.1, 0.14), water * 0.55);
            color = mix(color, vec3(1.0), clamp((big.y + small.y) * 1.5, 0.0, 1.0));
            float alpha = max(mist, water * 0.45 * strength) + clamp((big.y + small.y) * strength, 0.0, 0.8) + streak;
            finalColor = vec4(color, clamp(alpha, 0.0, 1.0)) * vec4(1.0, 1.0, 1.0, fragColor.a);
        }
        """;

    /// <summary>True for a shader drawn at half the size of its quad and stretched over it: a soft overlay made from its
    /// texture coordinates alone, which reads nothing of what lies behind it, and whose every pixel costs much on software GL.</summary>
    /// <remarks>The rain on the glass covers the screen with a heavy shader on every frame; at half size it costs a quarter.</remarks>
    internal static bool DrawnAtHalfSize(string name) => name == RainyWindow;

    /// <summary>Adds the shaders to a name-to-source table.</summary>
    internal static Dictionary<string, string> AddTo(Dictionary<string, string> sources)
    {
        sources.Add(Vignette, VignetteSource);
        sources.Add(MovingFilter, MovingFilterSource);
        sources.Add(Blur, BlurSource);
        sources.Add(AnalogGlitch, AnalogGlitchSource);
        sources.Add(HeatDistortion, HeatDistortionSource);
        sources.Add(RainyWindow, RainyWindowSource);
        return sources;
    }
}
