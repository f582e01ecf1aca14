/*
 * Checks that a bundle written through AssetBundleStream reads back unchanged, and that on disk
 * only the first MaskCount bytes differ from what was written. WriteMasked makes the file; a test
 * then reads it through the stream, or raw through File to see the stored form. xUnit builds a new
 * instance for each test case, so the constructor and Dispose give each case its own folder.
 */
using Norvane.Asset;

namespace Norvane.Tests.Game;

public sealed class AssetBundleStreamTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "norvane-masked", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Neighbouring bytes differ and the pattern (7, 38, 69 ...) repeats only after 256 bytes, so
    /// data that is shifted, dropped or doubled does not compare equal.
    /// </summary>
    private readonly byte[] content = Enumerable.Range(0, 1000).Select(i => (byte)(i * 31 + 7)).ToArray();

    public AssetBundleStreamTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    private string WriteMasked(string name = "masked.bundle")
    {
        var path = Path.Combine(folder, name);
        // Disposed before the method returns, so the file is complete and closed when the caller
        // opens it.
        using var stream = new AssetBundleStream(path, FileMode.Create);
        stream.Write(content);
        return path;
    }

    public static TheoryData<string> Readers => new()
    {
        "whole", "byte by byte", "chunks of 7 at offset 3", "spans of 50", "async chunks of 33", "async chunks of 33 with async I/O",
        "async memory of 64", "copy", "async copy", "from position 100",
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task ReadsGiveTheStoredBytesWhateverTheReadSizes(string how)
    {
        var path = WriteMasked();
        await using var stream = new AssetBundleStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, how.EndsWith("async I/O", StringComparison.Ordinal));
        var read = new MemoryStream();
        var buffer = new byte[110];
        int n;
        switch (how)
        {
            case "whole":
                // Arguments are evaluated left to right, so the new 1000-byte buffer is in place
                // before Read fills it. A single Read has to deliver everything.
                read.Write(buffer = new byte[content.Length], 0, stream.Read(buffer, 0, buffer.Length));
                break;
            case "byte by byte":
                while ((n = stream.ReadByte()) >= 0)
                {
                    read.WriteByte((byte)n);
                }
                break;
            case "chunks of 7 at offset 3":
                while ((n = stream.Read(buffer, 3, 7)) > 0)
                {
                    read.Write(buffer, 3, n);
                }
                break;
            case "spans of 50":
                while ((n = stream.Read(buffer.AsSpan(0, 50))) > 0)
                {
                    read.Write(buffer, 0, n);
                }
                break;
            case "async memory of 64":
                while ((n = await stream.ReadAsync(buffer.AsMemory(10, 64))) > 0)
                {
                    read.Write(buffer, 10, n);
                }
                break;
            case "copy":
                stream.CopyTo(read, 90);
                break;
            case "async copy":
                await stream.CopyToAsync(read, 90);
                break;
            case "from position 100":
                // Starting past the first bytes shows that unmasking goes by the position in the
                // file, not by how many bytes were read so far.
                stream.Position = 100;
                stream.CopyTo(read);
                break;
            default:
                while ((n = await stream.ReadAsync(buffer, 5, 33)) > 0)
                {
                    read.Write(buffer, 5, n);
                }
                break;
        }

        Assert.Equal(how == "from position 100" ? content[100..] : content, read.ToArray());
    }

    [Fact]
    public void TheFileHoldsTheFirstBytesMaskedAndTheRestAsTheyAre()
    {
        var stored = File.ReadAllBytes(WriteMasked());

        Assert.Equal(content.Length, stored.Length);
        Assert.NotEqual(content[..AssetBundleStream.MaskCount], stored[..AssetBundleStream.MaskCount]);
        Assert.Equal(content[AssetBundleStream.MaskCount..], stored[AssetBundleStream.MaskCount..]);
    }

    [Fact]
    public async Task WritesInPiecesMaskTheSameAndLeaveTheCallersBytesAlone()
    {
        var whole = File.ReadAllBytes(WriteMasked());
        // A separate copy is needed: masking in place would change content itself, and comparing
        // it with itself would show nothing.
        var original = (byte[])content.Clone();
        var path = Path.Combine(folder, "pieces.bundle");

        // The pieces cover content without a gap: 0 to 9 singly, 10 to 119 as ten blocks of 11,
        // 120 to 149, then the rest. The braces close the stream before the file is read.
        await using (var stream = new AssetBundleStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, true))
        {
            for (var i = 0; i < 10; i++)
            {
                stream.WriteByte(content[i]);
            }
            for (var i = 10; i < 120; i += 11)
            {
                stream.Write(content, i, 11);
            }
            await stream.WriteAsync(content, 120, 30);
            await stream.WriteAsync(content.AsMemory(150));
        }

        Assert.Equal(whole, File.ReadAllBytes(path));
        Assert.Equal(original, content);
    }
}
