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
/// scaled down, at most by half) into atlas pages on the GPU: a baked glyph waits in memory until the next upload, before a
/// frame is replayed, and only the GPU keeps the pages. A page starts a few rows high and doubles its height as glyphs fill
/// it, so it is no bigger than what it holds. The font file is mapped, not read, and its pages are let go once the glyphs
/// of a frame are baked: it is only read while baking.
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
    private byte[] glyphPixels = [];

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
                if (page.Pending.Count > 0 || page.Texture.Height != page.Height)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Sends the glyphs baked since the last upload to their pages on the GPU; called before a recorded frame is replayed.</summary>
    public void Upload()
    {
        foreach (var page in pages)
        {
            if (page.Texture.Height != page.Height)
            {
                Remake(page);
            }
            foreach (var glyph in page.Pending)
            {
                UploadGlyph(page, glyph);
            }
            page.Pending.Clear();
        }
        ReleaseFilePages();
    }

    // A page made at its new height holds the rows it had: they are read back from the GPU, the only copy.
    private static void Remake(Page page)
    {
        var rowBytes = PageSize * 2;
        var size = (nuint)(rowBytes * page.Height);
        var pixels = (byte*)NativeMemory.Alloc(size);
        try
        {
            // White everywhere, so filtering at a glyph's edge blends coverage and never darkens the colour.
            for (nuint i = 0; i < size; i += 2)
            {
                pixels[i] = 255;
                pixels[i + 1] = 0;
            }
            if (page.Texture.Id != 0)
            {
                var old = Rl.LoadImageFromTexture(page.Texture);
                if (old.Data is not null && old.Format == PixelFormat.UncompressedGrayAlpha && old.Width == PageSize)
                {
                    Buffer.MemoryCopy(old.Data, pixels, (long)size, (long)rowBytes * Math.Min(old.Height, page.Height));
                }
                Rl.UnloadImage(old);
                Rl.UnloadTexture(page.Texture);
            }
            var image = new Image { Data = pixels, Width = PageSize, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            page.Texture = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    private void UploadGlyph(Page page, in PendingGlyph glyph)
    {
        var count = glyph.Width * glyph.Height;
        if (glyphPixels.Length < count * 2)
        {
            glyphPixels = new byte[count * 2];
        }
        for (var i = 0; i < count; i++)
        {
            glyphPixels[i * 2] = 255;
            glyphPixels[i * 2 + 1] = glyph.Coverage[i];
        }
        fixed (byte* pixels = glyphPixels)
        {
            Rl.UpdateTextureRec(page.Texture, new Rectangle(glyph.X, glyph.Y, glyph.Width, glyph.Height), pixels);
        }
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
            var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
            pages[page].Pending.Add(new PendingGlyph(x, y, image.Width, image.Height, coverage));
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

    /// <summary>A baked glyph's coverage, one byte a pixel, at its place on the page until the next upload.</summary>
    private readonly record struct PendingGlyph(int X, int Y, int Width, int Height, byte[] Coverage);

    private sealed class Page
    {
        /// <summary>The rows the page has; its texture is made again at this height by the next upload when it grew.</summary>
        public int Height { get; private set; } = FirstPageHeight;

        public Texture2D Texture { get; set; }

        public List<PendingGlyph> Pending { get; } = new();

        /// <summary>Doubles the page's height until it has the rows; the rows it had keep their glyphs.</summary>
        public void GrowTo(int rows)
        {
            while (Height < rows && Height < PageSize)
            {
                Height = Math.Min(Height * 2, PageSize);
            }
        }
    }
}
