using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Norvane.Engine.Assets;

namespace Norvane.Engine.Rendering;

/// <summary>A shader by name with its parameter values (floats, colours, vectors, textures) and enabled keywords.</summary>
/// <remarks>Renderers share a material by reference; copy it (<see cref="Material(Material)"/>) before changing values for one renderer only.</remarks>
public sealed class Material : Asset
{
    /// <summary>The kind under which bundles store materials: JSON {"shader", "floats", "colors", "vectors", "keywords"}.</summary>
    public const string Kind = "material";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly SortedSet<string> keywords = new(StringComparer.Ordinal);
    private string shaderName;

    public Material(string shaderName)
    {
        this.shaderName = shaderName;
        Version = NextVersion();
    }

    /// <summary>A new material with the source's shader, name, values and keywords; later changes of either leave the other alone.</summary>
    public Material(Material source)
    {
        shaderName = source.shaderName;
        Name = source.Name;
        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }
        foreach (var (k, v) in source.colors)
        {
            colors[k] = v;
        }
        foreach (var (k, v) in source.vectors)
        {
            vectors[k] = v;
        }
        foreach (var (k, v) in source.textures)
        {
            textures[k] = v;
        }
        keywords.UnionWith(source.keywords);
        Version = NextVersion();
    }

    public string ShaderName
    {
        get => shaderName;
        set
        {
            shaderName = value;
            Changed();
        }
    }

    /// <summary>Changes whenever a value, keyword or the shader changes, and differs between materials: drawn frames compare it to see a material changed.</summary>
    public long Version { get; private set; }

    /// <summary>The enabled keywords, in ordinal order.</summary>
    public IReadOnlyCollection<string> ShaderKeywords => keywords;

    // Concrete types, so the backend walks them each draw without allocating enumerators.
    internal Dictionary<string, float> Floats => floats;

    internal Dictionary<string, Color> Colors => colors;

    internal Dictionary<string, Vector4> Vectors => vectors;

    internal Dictionary<string, Texture2D?> Textures => textures;

    public void SetFloat(string name, float value)
    {
        if (!floats.TryGetValue(name, out var old) || old != value)
        {
            floats[name] = value;
            Changed();
        }
    }

    /// <summary>The float of this name; 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (!colors.TryGetValue(name, out var old) || old != value)
        {
            colors[name] = value;
            Changed();
        }
    }

    /// <summary>The colour of this name; transparent black when it was never set.</summary>
    public Color GetColor(string name) => colors.GetValueOrDefault(name, Color.Clear);

    public void SetVector(string name, Vector4 value)
    {
        if (!vectors.TryGetValue(name, out var old) || old != value)
        {
            vectors[name] = value;
            Changed();
        }
    }

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture2D? value)
    {
        if (!textures.TryGetValue(name, out var old) || old != value)
        {
            textures[name] = value;
            Changed();
        }
    }

    public Texture2D? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword))
        {
            Changed();
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            Changed();
        }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    internal static Material Decode(AssetData data)
    {
        using var document = JsonDocument.Parse(data.Bytes);
        var root = document.RootElement;
        var material = new Material(root.GetProperty("shader").GetString()!) { Name = data.Name };
        if (root.TryGetProperty("floats", out var f))
        {
            foreach (var p in f.EnumerateObject())
            {
                material.SetFloat(p.Name, p.Value.GetSingle());
            }
        }
        if (root.TryGetProperty("colors", out var c))
        {
            foreach (var p in c.EnumerateObject())
            {
                if (!Color.TryParseHtml(p.Value.GetString() ?? "", out var color))
                {
                    throw new InvalidDataException($"The material '{data.Name}' has the colour {p.Name} = '{p.Value}', not #RRGGBB or #RRGGBBAA.");
                }
                material.SetColor(p.Name, color);
            }
        }
        if (root.TryGetProperty("vectors", out var v))
        {
            foreach (var p in v.EnumerateObject())
            {
                var a = p.Value;
                material.SetVector(p.Name, new Vector4(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle()));
            }
        }
        if (root.TryGetProperty("keywords", out var k))
        {
            foreach (var word in k.EnumerateArray())
            {
                material.EnableKeyword(word.GetString()!);
            }
        }
        return material;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({shaderName})");

    private static long versions;

    private static long NextVersion() => Interlocked.Increment(ref versions);

    private void Changed() => Version = NextVersion();
}
