using System.Text.Json;

namespace Norvane.Engine.Assets;

/// <summary>The list of every bundle and the bundles it depends on; stored as the asset "AssetBundleManifest" of the manifest bundle.</summary>
public sealed class AssetBundleManifest : Asset
{
    /// <summary>The kind under which bundles store a manifest.</summary>
    public const string Kind = "manifest";

    /// <summary>The name of the manifest asset inside the manifest bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly string[] bundles;
    private readonly Dictionary<string, string[]> direct = new(StringComparer.Ordinal);

    /// <summary>Makes a manifest from each bundle's direct dependencies, bundle names with their extension.</summary>
    public AssetBundleManifest(IEnumerable<(string Bundle, IReadOnlyList<string> Dependencies)> entries)
    {
        foreach (var (bundle, dependencies) in entries)
        {
            if (!direct.TryAdd(bundle, dependencies.ToArray()))
            {
                throw new ArgumentException($"The bundle {bundle} is listed twice.", nameof(entries));
            }
        }
        bundles = direct.Keys.ToArray();
    }

    /// <summary>Every bundle of the build, in listed order.</summary>
    public string[] GetAllAssetBundles() => (string[])bundles.Clone();

    /// <summary>Every bundle the named one depends on, directly or through others: its own in listed order, then theirs; empty for an unknown name.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var all = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var queue = new Queue<string>();
        queue.Enqueue(bundle);
        while (queue.TryDequeue(out var next))
        {
            if (!direct.TryGetValue(next, out var dependencies))
            {
                continue;
            }
            foreach (var dependency in dependencies)
            {
                if (seen.Add(dependency))
                {
                    all.Add(dependency);
                    queue.Enqueue(dependency);
                }
            }
        }
        return all.ToArray();
    }

    /// <summary>The stored form: {"bundles": [{"name": ..., "dependencies": [...]}]}, direct dependencies only.</summary>
    public byte[] Encode()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("bundles");
            foreach (var bundle in bundles)
            {
                json.WriteStartObject();
                json.WriteString("name", bundle);
                json.WriteStartArray("dependencies");
                foreach (var dependency in direct[bundle])
                {
                    json.WriteStringValue(dependency);
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    internal static AssetBundleManifest Decode(AssetData data)
    {
        using var document = JsonDocument.Parse(data.Bytes);
        var entries = new List<(string, IReadOnlyList<string>)>();
        foreach (var bundle in document.RootElement.GetProperty("bundles").EnumerateArray())
        {
            var dependencies = bundle.GetProperty("dependencies").EnumerateArray().Select(d => d.GetString()!).ToArray();
            entries.Add((bundle.GetProperty("name").GetString()!, dependencies));
        }
        return new AssetBundleManifest(entries);
    }
}
