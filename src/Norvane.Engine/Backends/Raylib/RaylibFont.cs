using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Runtime.InteropServices;
using Norvane.Engine.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>The one font, each character rasterised the first time it is measured or drawn: a CJK font has too many glyphs to bake all.</summary>
/// <remarks>
/// Glyphs are baked at the nearest of a few sizes at or above the size they are drawn at on the target (so they are only ever
/// scaled down, at most by half) into atlas pages held in memory; pages go to the GPU before a frame is replayed. A page
/// starts a few rows high and doubles its height as glyphs fill it, so it is no bigger than what it holds. The font file
/// is mapped, not read, and its pages are let go once the glyphs of a frame are baked: it is only read while baking.
/// </remarks>
internal sealed unsafe partial class RaylibFont : IGlyphMetrics, IDisposable
{
    private const int PageSize = 2048;
    private const int FirstPageHeight = 128;
    private const int Padding = 2;

    private static readonly int[] BakeSizes = { 24, 48, 96, 192 };

    private readonly MemoryMappedFile? file;
    private readonly MemoryMappedViewAccessor? view;
    private byte* fileData;
    private int fileLength;
    private readonly Dictionary<(int Codepoint, int Bake), Glyph> glyphs = new();
    private readonly List<Page> pages = new();
    private int shelfX = Padding;
    private int shelfY = Padding;
    private int shelfHeight;
    private bool fileRead;

    public RaylibFont(string path)
    {
        var length = File.Exists(path) ? new FileInfo(path).Length : 0;
        if (length is 0 or > int.MaxValue)
        {
            return;
        }
        file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        var start = (byte*)null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        fileData = start + view.PointerOffset;
        fileLength = (int)length;
    }

    /// <summary>A baked glyph: its atlas page and rectangle, and its placement and advance at the bake size.</summary>
    private readonly record struct Glyph(int Page, Rectangle Source, float OffsetX, float OffsetY, float Advance);

    public float Advance(int codepoint, float size)
    {
        if (fileData == null)
        {
            return LineBreakRules.IsWide(codepoint) ? size : size * 0.5f;
        }
        var bake = BakeFor(size);
        return Get(codepoint, bake).Advance * size / bake;
    }

    /// <summary>Whether a page gained glyphs since the last upload.</summary>
    public bool HasGlyphsToUpload
    {
        get
        {
            foreach (var page in pages)
            {
                if (page.DirtyBottom > page.DirtyTop)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Sends pages that gained glyphs to the GPU; called before a recorded frame is replayed.</summary>
    public void Upload()
    {
        foreach (var page in pages)
        {
            if (page.DirtyBottom <= page.DirtyTop)
            {
                continue;
            }
            if (page.Texture.Id != 0 && page.Texture.Height != page.Height)
            {
                // The page grew: its texture is made again at the new height, all its rows with it.
                Rl.UnloadTexture(page.Texture);
                page.Texture = default;
            }
            fixed (byte* pixels = page.Pixels)
            {
                if (page.Texture.Id == 0)
                {
                    var image = new Image { Data = pixels, Width = PageSize, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                    page.Texture = Rl.LoadTextureFromImage(image);
                    Rl.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
                }
                else
                {
                    // Only the rows that gained glyphs go up; they lie next to each other in the page's memory.
                    var rows = new Rectangle(0, page.DirtyTop, PageSize, page.DirtyBottom - page.DirtyTop);
                    Rl.UpdateTextureRec(page.Texture, rows, pixels + page.DirtyTop * PageSize * 2);
                }
            }
            page.DirtyTop = page.Height;
            page.DirtyBottom = 0;
        }
        ReleaseFilePages();
    }

    /// <summary>Draws a glyph whose em box has its top left at the pen, in the transform's space.</summary>
    public void Draw(int codepoint, float size, Vector2 pen, in Matrix3x2 transform, Color color)
    {
        if (fileData == null)
        {
            var at = Vector2.Transform(pen, transform);
            Rl.DrawTextCodepoint(Rl.GetFontDefault(), codepoint, at, size, color);
            return;
        }
        var bake = DrawnBake(size, transform);
        var glyph = Get(codepoint, bake);
        if (glyph.Source.Width <= 0 || glyph.Source.Height <= 0)
        {
            return;
        }
        var texture = pages[glyph.Page].Texture;
        if (texture.Id == 0)
        {
            return;
        }
        var k = size / bake;
        var rect = new Rectangle(pen.X + glyph.OffsetX * k, pen.Y + glyph.OffsetY * k, glyph.Source.Width * k, glyph.Source.Height * k);
        // Against the uploaded texture's height: a page that grew during this frame is uploaded only before the next.
        var uv = new Rectangle(glyph.Source.X / PageSize, glyph.Source.Y / texture.Height, glyph.Source.Width / PageSize, glyph.Source.Height / texture.Height);
        RaylibQuads.Draw(texture.Id, uv, rect, transform, color);
    }

    public void Dispose()
    {
        foreach (var page in pages)
        {
            if (page.Texture.Id != 0)
            {
                Rl.UnloadTexture(page.Texture);
            }
        }
        pages.Clear();
        glyphs.Clear();
        // Measuring after this falls back to the plain widths instead of reading the unmapped file.
        fileData = null;
        fileLength = 0;
        if (view is not null)
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
        }
        file?.Dispose();
    }

    /// <summary>Bakes the glyph at the size <see cref="Draw"/> takes it at, so that a replay after the next upload finds it.</summary>
    /// <remarks>
    /// When it is recorded: a glyph first drawn at a new pixel size (an interface laid out for a smaller target, such
    /// as the archive picture) would else be baked only during the replay, after the upload, and miss from a one-shot pass.
    /// </remarks>
    public void Prepare(int codepoint, float size, in Matrix3x2 transform)
    {
        if (fileData != null)
        {
            Get(codepoint, DrawnBake(size, transform));
        }
    }

    // The bake nearest above the glyph's size in target pixels.
    private static int DrawnBake(float size, in Matrix3x2 transform) => BakeFor(size * MathF.Sqrt(MathF.Abs(transform.GetDeterminant())));

    private static int BakeFor(float pixels)
    {
        foreach (var bake in BakeSizes)
        {
            if (pixels <= bake)
            {
                return bake;
            }
        }
        return BakeSizes[^1];
    }

    private Glyph Get(int codepoint, int bake)
    {
        if (glyphs.TryGetValue((codepoint, bake), out var known))
        {
            return known;
        }
        var glyph = Bake(codepoint, bake);
        glyphs[(codepoint, bake)] = glyph;
        return glyph;
    }

    // The pages a bake read stay mapped into the process until let go (each read maps its neighbours too): about
    // 2 MB of the file for the title's few dozen glyphs. They stay in the system's file cache, so the next bake reads
    // them back without going to the disk.
    private void ReleaseFilePages()
    {
        if (!fileRead || fileData == null || !OperatingSystem.IsLinux())
        {
            return;
        }
        fileRead = false;
        const int DontNeed = 4;
        _ = MemoryAdvise(fileData, (nuint)fileLength, DontNeed);
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int MemoryAdvise(void* address, nuint length, int advice);

    private Glyph Bake(int codepoint, int bake)
    {
        fileRead = true;
        GlyphInfo* info;
        var cp = codepoint;
        info = Rl.LoadFontData(fileData, fileLength, bake, &cp, 1, FontType.Default);
        if (info is null)
        {
            return new Glyph(0, default, 0f, 0f, bake * 0.5f);
        }
        var image = info->Image;
        var advance = info->AdvanceX > 0 ? info->AdvanceX : image.Width;
        var glyph = new Glyph(0, default, info->OffsetX, info->OffsetY, advance);
        if (image.Data is not null && image.Width > 0 && image.Height > 0 && codepoint != ' ')
        {
            var (page, x, y) = Reserve(image.Width, image.Height);
            var source = (byte*)image.Data;
            var pixels = pages[page].Pixels;
            for (var row = 0; row < image.Height; row++)
            {
                for (var col = 0; col < image.Width; col++)
                {
                    var at = ((y + row) * PageSize + x + col) * 2;
                    pixels[at] = 255;
                    pixels[at + 1] = source[row * image.Width + col];
                }
            }
            pages[page].MarkDirty(y, y + image.Height);
            glyph = glyph with { Page = page, Source = new Rectangle(x, y, image.Width, image.Height) };
        }
        Rl.UnloadFontData(info, 1);
        return glyph;
    }

    // Shelf packing: glyphs fill rows left to right; a full page starts the next.
    private (int Page, int X, int Y) Reserve(int width, int height)
    {
        if (pages.Count == 0)
        {
            pages.Add(new Page());
        }
        if (shelfX + width + Padding > PageSize)
        {
            shelfX = Padding;
            shelfY += shelfHeight + Padding;
            shelfHeight = 0;
        }
        if (shelfY + height + Padding > PageSize)
        {
            pages.Add(new Page());
            shelfX = Padding;
            shelfY = Padding;
            shelfHeight = 0;
        }
        pages[^1].GrowTo(shelfY + height + Padding);
        var at = (pages.Count - 1, shelfX, shelfY);
        shelfX += width + Padding;
        shelfHeight = Math.Max(shelfHeight, height);
        return at;
    }

    private sealed class Page
    {
        public Page() => Pixels = Blank(FirstPageHeight);

        public int Height { get; private set; } = FirstPageHeight;

        public byte[] Pixels { get; private set; }

        public Texture2D Texture { get; set; }

        /// <summary>The rows changed since the last upload: from the top one to before the bottom one.</summary>
        public int DirtyTop { get; set; }

        public int DirtyBottom { get; set; } = FirstPageHeight;

        public void MarkDirty(int top, int bottom)
        {
            DirtyTop = Math.Min(DirtyTop, top);
            DirtyBottom = Math.Max(DirtyBottom, bottom);
        }

        /// <summary>Doubles the page's height until it has the rows; the rows it had keep their glyphs.</summary>
        public void GrowTo(int rows)
        {
            if (rows <= Height)
            {
                return;
            }
            var height = Height;
            while (height < rows)
            {
                height *= 2;
            }
            height = Math.Min(height, PageSize);
            var grown = Blank(height);
            Pixels.CopyTo(grown, 0);
            MarkDirty(Height, height);
            Pixels = grown;
            Height = height;
        }

        // White everywhere, so filtering at a glyph's edge blends coverage and never darkens the colour.
        private static byte[] Blank(int height)
        {
            var pixels = new byte[PageSize * height * 2];
            for (var i = 0; i < pixels.Length; i += 2)
            {
                pixels[i] = 255;
            }
            return pixels;
        }
    }
}
