using System.Numerics;
using Norvane.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlDraw = Raylib_cs.DrawMode;
using Rlgl = Raylib_cs.Rlgl;
using RlRect = Raylib_cs.Rectangle;
using RlShader = Raylib_cs.Shader;
using RlTarget = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>
/// Replays textured quads, masks and render-texture passes on the GPU: uploads textures when their version changes, makes render
/// targets at first use, compiles each material's shader once per keyword set and sets its uniforms from the material's values.
/// </summary>
/// <remarks>
/// Quads are batched while the shader state and the texture stay the same; any change draws the batch first, because uniform values
/// and the mask texture's binding belong to one batch. A mask is drawn into a texture of the target's size that the sprite shader reads.
/// </remarks>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    // Well below the batch's own limit, so the batch never draws itself in the middle of one shader state.
    private const int MaxQuadsPerBatch = 2048;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private const string MaskSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float alphaCutoff;
        out vec4 finalColor;

        void main()
        {
            if (texture(texture0, fragTexCoord).a <= alphaCutoff) discard;
            finalColor = vec4(1.0);
        }
        """;

    private readonly Dictionary<Texture2D, Uploaded> textures = new();
    private readonly Dictionary<RenderTexture, RlTarget> targets = new();
    private readonly Dictionary<string, ShaderVariant> variants = new(StringComparer.Ordinal);
    private readonly Dictionary<Material, (long Version, ShaderVariant Variant)> materialVariants = new();
    private readonly Dictionary<Material, (long Version, ShaderVariant Variant)> maskedVariants = new();
    private readonly List<(SpriteQuad Quad, float Cutoff)> maskQuads = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly List<Texture2D> deadTextures = new();
    private readonly List<RenderTexture> deadTargets = new();
    private readonly List<Material> deadMaterials = new();
    private readonly Dictionary<RenderTexture, bool> opaque = new();
    private ShaderVariant? plain;
    private ShaderVariant? backendShader;
    private ShaderVariant? plainMasked;
    private RlShader maskShader;
    private int maskCutoffLocation = -1;
    private bool maskShaderLoaded;
    private RlTarget mask;
    private bool maskLoaded;

    private RenderTexture? current;
    private RenderTexture? windowPicture;
    private Raylib_cs.Color? windowClear;
    private int windowHeight;
    private IReadOnlyDictionary<RenderTexture, RectF>? changedRegions;
    private int targetWidth;
    private int targetHeight;
    private bool maskDrawn;
    private StateKey state;
    private bool stateSet;
    private int batchQuads;

    /// <summary>A picture on the GPU; <paramref name="Half"/> is its copy at half size once it has been drawn that small (id 0 before).</summary>
    private readonly record struct Uploaded(RlTexture Texture, int Version, bool Opaque, RectF[] Visible, RlTexture Half);

    private readonly record struct StateKey(ShaderVariant Variant, Material? Material, long MaterialVersion, SpriteMaskInteraction Mask, uint Texture, BlendMode Blend);

    /// <summary>The part of the current target being drawn again, or null while all of it is.</summary>
    public RectF? Region { get; private set; }

    /// <summary>Starts replaying onto the screen of the given size; with regions, each target pass draws only the target's
    /// region there, and nothing in a target absent from them (it still holds the same picture). The passes into
    /// <paramref name="onWindow"/> are drawn onto the window instead, and its copy there left out (<see cref="WindowPicture"/>).</summary>
    public void BeginReplay(int screenWidth, int screenHeight, IReadOnlyDictionary<RenderTexture, RectF>? regions = null, RenderTexture? onWindow = null)
    {
        windowClear = null;
        windowPicture = onWindow;
        windowHeight = screenHeight;
        changedRegions = regions;
        Region = null;
        opaque.Clear();
        // A flipped sprite's quad winds the other way; in 2D no face is a back face.
        Rlgl.DisableBackfaceCulling();
        current = null;
        UseBlend(BlendMode.Alpha);
        targetWidth = screenWidth;
        targetHeight = screenHeight;
        maskDrawn = false;
        stateSet = false;
    }

    /// <summary>Begins a pass into the target; a clear a draw over the whole target hides (<paramref name="clearSeen"/> false)
    /// is left out, and the target counts as opaque, as that draw leaves it.</summary>
    public void BeginTarget(RenderTexture target, bool clear, Color color, bool clearSeen)
    {
        Plain();
        // Over-blending keeps an opaque picture opaque, so a target cleared to an opaque colour stays so for the frame
        // unless it is cleared again; one not cleared this frame counts as not opaque.
        if (clear)
        {
            opaque[target] = !clearSeen || RaylibBackend.ToRl(color).A == 255;
        }
        else
        {
            opaque.TryAdd(target, false);
        }
        if (target == windowPicture)
        {
            // Drawn on the window as the window's own drawing is; its first pass's clear, or the opaque draw that hides
            // it, takes the place of the window's.
            windowClear = null;
            if (clear && clearSeen)
            {
                Rl.ClearBackground(RaylibBackend.ToRl(color));
            }
            maskDrawn = false;
            return;
        }
        Rl.BeginTextureMode(Target(target));
        BlendOverInTarget();
        if (changedRegions is not null)
        {
            // The scissor holds for the clear and for the mask drawn in the pass too.
            Region = changedRegions.TryGetValue(target, out var region) ? region : default(RectF);
            Clip(Region.Value);
        }
        if (clear && clearSeen)
        {
            Rl.ClearBackground(RaylibBackend.ToRl(color));
        }
        current = target;
        targetWidth = target.Width;
        targetHeight = target.Height;
        maskDrawn = false;
    }

    public void EndTarget(int screenWidth, int screenHeight)
    {
        Plain();
        if (current is null)
        {
            // A pass drawn onto the window.
            maskDrawn = false;
            return;
        }
        if (Region is not null)
        {
            Rl.EndScissorMode();
            Region = null;
        }
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        current = null;
        targetWidth = screenWidth;
        targetHeight = screenHeight;
        maskDrawn = false;
    }

    /// <summary>Limits drawing to the rectangle of the current target (pixels from its top-left corner).</summary>
    public static void Clip(RectF r) =>
        Rl.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(Math.Max(0f, r.Width)), (int)MathF.Ceiling(Math.Max(0f, r.Height)));

    /// <summary>Ends any shader state, before plain raylib drawing (rectangles, text, render textures).</summary>
    public void Plain()
    {
        if (stateSet)
        {
            Rlgl.DrawRenderBatchActive();
            Rl.EndShaderMode();
            stateSet = false;
        }
        UseBlend(BlendMode.Alpha);
    }

    /// <summary>Has the window cleared to the colour before the first thing drawn on it in this replay, unless that is an
    /// opaque copy over all of it (the screen's picture), which leaves nothing of the clear to see.</summary>
    public void ClearWindowFirst(Color color) => windowClear = RaylibBackend.ToRl(color);

    /// <summary>Clears the window if that is still due and nothing but the window is drawn into now: before a draw on the
    /// window, and at the end of a frame that drew nothing there.</summary>
    public void ClearWindowIfDue()
    {
        if (current is null && windowClear is { } color)
        {
            windowClear = null;
            Plain();
            Rl.ClearBackground(color);
        }
    }

    public void Quad(in SpriteQuad drawn)
    {
        ClearWindowIfDue();
        if (drawn.Mask == SpriteMaskInteraction.VisibleInsideMask && !maskDrawn)
        {
            return;
        }
        var uploaded = Upload(drawn.Texture);
        var texture = Sampled(drawn, uploaded);
        if (!Trimmable(drawn))
        {
            Part(drawn, texture, Everything);
            return;
        }
        foreach (var part in uploaded.Visible)
        {
            Part(drawn, texture, part);
        }
    }

    // Draws the quad cut to one visible part of its picture, sampling the given copy of it.
    private void Part(in SpriteQuad drawn, RlTexture texture, RectF visible)
    {
        if (Trimmed(drawn, visible) is not { } quad)
        {
            return;
        }
        var mode = maskDrawn ? quad.Mask : SpriteMaskInteraction.None;
        // Texture times tint is what the sprite shader does without a material or a mask; the backend's own shader
        // does the same, so a screen of plain sprites compiles no shader of its own (each costs memory on software GL).
        // So does a sprite material at rest (a backdrop's): its grey mix would be worked out for every pixel, to no effect.
        var plainly = mode == SpriteMaskInteraction.None && (quad.Material is null || ShadesPlainly(quad.Material));
        var variant = plainly ? BackendShader() : Variant(quad.Material, mode != SpriteMaskInteraction.None);
        var material = plainly ? null : quad.Material;
        var key = new StateKey(variant, material, material?.Version ?? 0, mode, texture.Id, quad.Blend);
        if (AtHalfSize(quad, mode))
        {
            DrawAtHalfSize(key, quad, texture.Id);
            return;
        }
        if (!stateSet || key != state || batchQuads >= MaxQuadsPerBatch)
        {
            Apply(key, quad.Texture);
        }
        Vertices(texture.Id, quad, RaylibBackend.ToRl(quad.Color));
        batchQuads++;
    }

    // The sprite shader at rest: untinted by grey, sampling anywhere in its texture, no effect at work, no texture of its own.
    private static bool ShadesPlainly(Material material) =>
        material.GetFloat(ShaderLibrary.GreyscaleBlend) <= 0f && !material.IsKeywordEnabled(SpriteAtlasUv.AtlasKeyword) && SpriteEffects.KeepsAlpha(material);

    public void BeginMask() => maskQuads.Clear();

    public void MaskQuad(in SpriteQuad quad, float cutoff) => maskQuads.Add((quad, cutoff));

    /// <summary>Draws the collected mask shapes into the mask texture and goes back to the target.</summary>
    public void EndMask()
    {
        Plain();
        if (!maskShaderLoaded)
        {
            maskShader = LoadFragment(MaskSource);
            maskCutoffLocation = Rl.GetShaderLocation(maskShader, "alphaCutoff");
            maskShaderLoaded = true;
        }
        if (!maskLoaded || mask.Texture.Width != targetWidth || mask.Texture.Height != targetHeight)
        {
            if (maskLoaded)
            {
                Rl.UnloadRenderTexture(mask);
            }
            mask = LoadColorTarget(targetWidth, targetHeight);
            maskLoaded = true;
        }
        Rl.BeginTextureMode(mask);
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rl.BeginShaderMode(maskShader);
        var cutoff = float.NaN;
        foreach (var (quad, c) in maskQuads)
        {
            if (c != cutoff)
            {
                Rlgl.DrawRenderBatchActive();
                cutoff = c;
                Rl.SetShaderValue(maskShader, maskCutoffLocation, cutoff, Uniform.Float);
            }
            Vertices(Texture(quad.Texture).Id, quad, White);
        }
        Rlgl.DrawRenderBatchActive();
        Rl.EndShaderMode();
        BackToPass();
        maskDrawn = true;
    }

    // The tint that leaves a picture as it is.
    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    private static RlRect Rect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    // After drawing into a texture of its own: back to the current target, or to the window when there is none.
    private void BackToPass()
    {
        if (current is not null)
        {
            Rl.BeginTextureMode(Target(current));
        }
        else
        {
            Rl.EndTextureMode();
        }
    }

    /// <summary>Draws a render texture's picture over a rectangle of the current target.</summary>
    public void DrawTarget(RenderTexture source, RectF destination, Color tint)
    {
        Plain();
        if (source == windowPicture)
        {
            // Its passes were drawn onto the window.
            return;
        }
        var texture = Target(source).Texture;
        if (Copied(source, destination, tint))
        {
            return;
        }
        ClearWindowIfDue();
        // Render targets are stored bottom row first.
        Rl.DrawTexturePro(texture, new RlRect(0f, 0f, texture.Width, -texture.Height),
            new RlRect(destination.X, destination.Y, destination.Width, destination.Height), Vector2.Zero, 0f, RaylibBackend.ToRl(tint));
    }

    /// <summary>The render texture's pixels as last drawn, rows top to bottom.</summary>
    public byte[] Read(RenderTexture source)
    {
        var target = Target(source);
        var image = Rl.LoadImageFromTexture(target.Texture);
        try
        {
            var width = image.Width;
            var height = image.Height;
            var rgba = new byte[source.Width * source.Height * 4];
            if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8 || width != source.Width || height != source.Height)
            {
                return rgba;
            }
            var row = width * 4;
            var data = new ReadOnlySpan<byte>(image.Data, row * height);
            for (var y = 0; y < height; y++)
            {
                data.Slice((height - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
            }
            return rgba;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Frees the GPU copies of destroyed textures, render textures and materials.</summary>
    public void Sweep()
    {
        foreach (var (texture, uploaded) in textures)
        {
            if (!texture.IsAlive)
            {
                Unload(uploaded);
                deadTextures.Add(texture);
            }
        }
        foreach (var texture in deadTextures)
        {
            textures.Remove(texture);
        }
        deadTextures.Clear();
        foreach (var (texture, target) in targets)
        {
            if (!texture.IsAlive)
            {
                Rl.UnloadRenderTexture(target);
                deadTargets.Add(texture);
            }
        }
        foreach (var texture in deadTargets)
        {
            targets.Remove(texture);
        }
        deadTargets.Clear();
        SweepMaterials(materialVariants);
        SweepMaterials(maskedVariants);
    }

    private void SweepMaterials(Dictionary<Material, (long Version, ShaderVariant Variant)> known)
    {
        foreach (var material in known.Keys)
        {
            if (!material.IsAlive)
            {
                deadMaterials.Add(material);
            }
        }
        foreach (var material in deadMaterials)
        {
            known.Remove(material);
        }
        deadMaterials.Clear();
    }

    public void Dispose()
    {
        foreach (var uploaded in textures.Values)
        {
            Unload(uploaded);
        }
        textures.Clear();
        foreach (var target in targets.Values)
        {
            Rl.UnloadRenderTexture(target);
        }
        targets.Clear();
        foreach (var variant in variants.Values)
        {
            variant.Dispose();
        }
        variants.Clear();
        if (maskLoaded)
        {
            Rl.UnloadRenderTexture(mask);
            maskLoaded = false;
        }
        if (maskShaderLoaded)
        {
            Rl.UnloadShader(maskShader);
            maskShaderLoaded = false;
        }
        DisposeHalfSize();
        DisposeCompose();
    }

    private void Apply(in StateKey key, Texture2D texture)
    {
        Rlgl.DrawRenderBatchActive();
        UseBlend(key.Blend);
        var variant = key.Variant;
        Rl.BeginShaderMode(variant.Shader);
        variant.SetValues(key.Material, this);
        variant.SetInt("maskMode", (int)key.Mask);
        variant.SetVector2("targetSize", new Vector2(targetWidth, targetHeight));
        variant.SetVector2("texelSize", new Vector2(1f / texture.Width, 1f / texture.Height));
        if (key.Mask != SpriteMaskInteraction.None)
        {
            variant.SetTexture("maskTexture", mask.Texture);
        }
        state = key;
        stateSet = true;
        batchQuads = 0;
    }

    private static void Vertices(uint texture, in SpriteQuad q, Raylib_cs.Color color)
    {
        var uv = q.Uv;
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)RlDraw.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
        Rlgl.TexCoord2f(uv.X, uv.YMax);
        Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.Y);
        Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    internal RlTexture Texture(Texture2D texture) => Upload(texture).Texture;

    private Uploaded Upload(Texture2D texture)
    {
        if (textures.TryGetValue(texture, out var uploaded))
        {
            if (uploaded.Version == texture.Version)
            {
                return uploaded;
            }
            Unload(uploaded);
        }
        RlTexture picture;
        var rgba = texture.Pixels;
        var opaquePixels = Opaque(rgba);
        RectF[] visible = opaquePixels ? [Everything] : VisibleParts(rgba, texture.Width, texture.Height);
        fixed (byte* pixels = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            picture = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(picture, texture.FilterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Rl.SetTextureWrap(picture, Raylib_cs.TextureWrap.Clamp);
        // The GPU's copy is the one drawn; a picture of a bundle is decoded again from its file if it is ever read.
        texture.ReleasePixels();
        var made = new Uploaded(picture, texture.Version, opaquePixels, visible, default);
        textures[texture] = made;
        return made;
    }

    private RlTarget Target(RenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var target))
        {
            target = LoadColorTarget(texture.Width, texture.Height);
            Rl.SetTextureFilter(target.Texture, texture.FilterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            // An effect sampling past an edge (the blur's taps) meets that edge's own colour, not the opposite one.
            Rl.SetTextureWrap(target.Texture, Raylib_cs.TextureWrap.Clamp);
            targets[texture] = target;
        }
        return target;
    }

    // A render target of colour alone: nothing here tests depth, and the depth buffer a render texture otherwise gets
    // is as big as its colour (3.5 MB at 1280 x 720).
    internal static RlTarget LoadColorTarget(int width, int height)
    {
        var target = new RlTarget { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new RlTexture
        {
            Id = Rlgl.LoadTexture(null, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return target;
    }

    private ShaderVariant BackendShader() =>
        backendShader ??= new ShaderVariant(new RlShader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, owned: false);

    private ShaderVariant Variant(Material? material, bool masked = false)
    {
        if (material is null)
        {
            return masked ? plainMasked ??= Compile(ShaderLibrary.SpriteShader, [ShaderLibrary.MaskKeyword]) : plain ??= Compile(ShaderLibrary.SpriteShader, []);
        }
        var known = masked ? maskedVariants : materialVariants;
        if (known.TryGetValue(material, out var had) && had.Version == material.Version)
        {
            return had.Variant;
        }
        var name = material.ShaderName;
        if (!ShaderLibrary.Contains(name) && warned.Add(name))
        {
            EngineHost.Log.Warning($"The shader '{name}' of the material {material.Name} is unknown; the sprite shader draws it.");
        }
        IReadOnlyCollection<string> keywords = material.ShaderKeywords;
        if (keywords.Contains(SpriteEffects.Keyword))
        {
            keywords = [.. keywords.Where(k => k != SpriteEffects.Keyword), .. SpriteEffects.ActiveKeywords(material)];
        }
        if (masked)
        {
            keywords = [.. keywords, ShaderLibrary.MaskKeyword];
        }
        var key = name + "|" + string.Join(",", keywords);
        if (!variants.TryGetValue(key, out var variant))
        {
            variant = Compile(name, keywords);
            variants[key] = variant;
        }
        known[material] = (material.Version, variant);
        return variant;
    }

    private ShaderVariant Compile(string name, IReadOnlyCollection<string> keywords)
    {
        var source = new System.Text.StringBuilder("#version 330\n");
        foreach (var keyword in keywords)
        {
            source.Append("#define ").Append(keyword).Append('\n');
        }
        source.Append(ShaderLibrary.Source(name));
        var shader = LoadFragment(source.ToString());
        if (!Rl.IsShaderValid(shader))
        {
            EngineHost.Log.Error($"The shader '{name}' with keywords [{string.Join(", ", keywords)}] did not compile; the sprite shader draws it.");
            return name == ShaderLibrary.SpriteShader && keywords.Count == 0 ? new ShaderVariant(shader) : plain ??= Compile(ShaderLibrary.SpriteShader, []);
        }
        return new ShaderVariant(shader);
    }

    // Without a vertex source the backend's own vertex stage is used, which feeds fragTexCoord and fragColor.
    private static RlShader LoadFragment(string source)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* code = bytes)
        {
            return Rl.LoadShaderFromMemory((sbyte*)null, (sbyte*)code);
        }
    }

    /// <summary>One compiled shader with its uniform locations and the values the last material gave it.</summary>
    private sealed class ShaderVariant(RlShader shader, bool owned = true) : IDisposable
    {
        private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Uniform> lastSet = new(StringComparer.Ordinal);
        private readonly List<string> stale = new();

        public RlShader Shader { get; } = shader;

        /// <summary>Sets the material's values; values an earlier material set and this one lacks go back to zero.</summary>
        public void SetValues(Material? material, RaylibRenderer renderer)
        {
            foreach (var name in lastSet.Keys)
            {
                if (material is null || !Has(material, name))
                {
                    stale.Add(name);
                }
            }
            foreach (var name in stale)
            {
                Zero(name, lastSet[name]);
                lastSet.Remove(name);
            }
            stale.Clear();
            if (material is null)
            {
                return;
            }
            foreach (var (name, value) in material.Floats)
            {
                Set(name, value, Uniform.Float);
            }
            foreach (var (name, value) in material.Colors)
            {
                Set(name, new Vector4(value.R, value.G, value.B, value.A), Uniform.Vec4);
            }
            foreach (var (name, value) in material.Vectors)
            {
                Set(name, value, Uniform.Vec4);
            }
            foreach (var (name, value) in material.Textures)
            {
                if (value is not null && value.IsAlive && Location(name) is var at and >= 0)
                {
                    Rl.SetShaderValueTexture(Shader, at, renderer.Texture(value));
                }
            }
        }

        public void SetInt(string name, int value)
        {
            if (Location(name) is var at and >= 0)
            {
                Rl.SetShaderValue(Shader, at, value, Uniform.Int);
            }
        }

        public void SetVector2(string name, Vector2 value)
        {
            if (Location(name) is var at and >= 0)
            {
                Rl.SetShaderValue(Shader, at, value, Uniform.Vec2);
            }
        }

        public void SetTexture(string name, RlTexture texture)
        {
            if (Location(name) is var at and >= 0)
            {
                Rl.SetShaderValueTexture(Shader, at, texture);
            }
        }

        public void Dispose()
        {
            if (owned)
            {
                Rl.UnloadShader(Shader);
            }
        }

        private void Set<T>(string name, T value, Uniform type) where T : unmanaged
        {
            if (Location(name) is var at and >= 0)
            {
                Rl.SetShaderValue(Shader, at, value, type);
                lastSet[name] = type;
            }
        }

        private void Zero(string name, Uniform type)
        {
            var at = Location(name);
            if (type == Uniform.Float)
            {
                Rl.SetShaderValue(Shader, at, 0f, type);
            }
            else
            {
                Rl.SetShaderValue(Shader, at, Vector4.Zero, type);
            }
        }

        private static bool Has(Material material, string name) =>
            material.Floats.ContainsKey(name) || material.Colors.ContainsKey(name) || material.Vectors.ContainsKey(name);

        private int Location(string name)
        {
            if (!locations.TryGetValue(name, out var at))
            {
                at = Rl.GetShaderLocation(Shader, name);
                locations[name] = at;
            }
            return at;
        }
    }
}
