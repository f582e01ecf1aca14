using Rl = Raylib_cs.Raylib;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>The one font, rasterised only for the characters seen so far: a CJK font has too many glyphs to bake all.</summary>
internal sealed class RaylibFont : IDisposable
{
    private const int BakeSize = 48;
    private readonly string path;
    private readonly SortedSet<int> codepoints = new();
    private Raylib_cs.Font font;
    private bool loaded;
    private bool dirty = true;

    public RaylibFont(string path)
    {
        this.path = path;
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
    }

    /// <summary>The font for drawing a text; characters it lacks are baked before the next frame.</summary>
    public Raylib_cs.Font Get(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (codepoints.Add(rune.Value))
            {
                dirty = true;
            }
        }
        if (!loaded)
        {
            Refresh();
        }
        return font;
    }

    /// <summary>Re-bakes the atlas when new characters were asked for; called between frames.</summary>
    public void Refresh()
    {
        if (!dirty)
        {
            return;
        }
        dirty = false;
        if (loaded)
        {
            Rl.UnloadFont(font);
        }
        if (File.Exists(path))
        {
            var list = codepoints.ToArray();
            font = Rl.LoadFontEx(path, BakeSize, list, list.Length);
            Rl.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        else
        {
            font = Rl.GetFontDefault();
        }
        loaded = true;
    }

    public void Dispose()
    {
        if (loaded && File.Exists(path))
        {
            Rl.UnloadFont(font);
        }
        loaded = false;
    }
}
