using System.IO.Compression;

namespace Norvane.Engine.Assets;

/// <summary>Writes a bundle file: the 12-byte header, then a zip with one entry "name.kind" per asset.</summary>
/// <remarks>Entries carry a fixed time stamp, so the same assets always make the same bytes.</remarks>
public sealed class AssetBundleWriter
{
    private static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(string Name, string Kind, byte[] Bytes)> assets = new();
    private readonly HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Adds an asset; names are unique without regard to case, and a kind is a non-empty word without dots.</summary>
    public AssetBundleWriter Add(string name, string kind, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(kind);
        if (kind.Contains('.') || kind.Contains('/'))
        {
            throw new ArgumentException($"The asset kind '{kind}' may not hold '.' or '/'.", nameof(kind));
        }
        if (!names.Add(name))
        {
            throw new ArgumentException($"The bundle already holds an asset named '{name}'.", nameof(name));
        }
        assets.Add((name, kind, bytes));
        return this;
    }

    public AssetBundleWriter AddText(string name, string text) => Add(name, TextAsset.Kind, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes the bundle file to a stream.</summary>
    public void WriteTo(Stream output)
    {
        BundleHeader.Write(output);
        // The zip is made apart so that its offsets count from its own start, where readers open it.
        using var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, kind, bytes) in assets)
            {
                var entry = archive.CreateEntry($"{name}.{kind}", CompressionLevel.Optimal);
                entry.LastWriteTime = Stamp;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        zip.Position = 0;
        zip.CopyTo(output);
    }

    /// <summary>Writes the bundle file to a path, making its folder when needed.</summary>
    public void WriteTo(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        WriteTo(file);
    }
}
