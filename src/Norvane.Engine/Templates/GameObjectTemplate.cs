using System.Text.Json;
using Norvane.Engine.Assets;

namespace Norvane.Engine.Templates;

/// <summary>
/// A template of a scene-object tree, read from JSON and bound to registered component types; an asset of the kind
/// "template", so a bundle gives one object per template while it stays loaded. <see cref="Instantiator"/> makes copies.
/// </summary>
/// <remarks>
/// The format is the root object, each object {"name", "tag", "active", "layer", "transform" or "rectTransform",
/// "components": [{"type", "enabled", "fields"}], "children": [...]} (see <see cref="TemplateStructure"/>). Field
/// values: numbers, strings, true/false, enum names, [x, y] and [x, y, z] vectors, colours ("#RRGGBB[AA]" or
/// [r, g, b, a]), objects for plain records, arrays for lists, null, and references: {"$ref": "Root/Panel/Button"}
/// for an object of the template, with "$component": type for one of its components, and
/// {"$bundle": bundle, "$asset": name} for an asset. Which members are fields is told by <see cref="TemplateMembers"/>.
/// </remarks>
public sealed class GameObjectTemplate : Asset
{
    /// <summary>The kind under which bundles store templates.</summary>
    public const string Kind = "template";

    private GameObjectTemplate(string name, TemplateStructure structure, TemplateComponentPlan[][] components, (TemplateAssetKey Key, string Field)[] assets)
    {
        Name = name;
        Structure = structure;
        Components = components;
        Assets = assets.DistinctBy(a => a.Key).ToArray();
    }

    internal TemplateStructure Structure { get; }

    /// <summary>The component plans of each node, by node index.</summary>
    internal TemplateComponentPlan[][] Components { get; }

    /// <summary>Every distinct asset the template needs, with the first field that names it.</summary>
    internal (TemplateAssetKey Key, string Field)[] Assets { get; }

    /// <summary>Reads and binds template JSON; a fault throws a <see cref="TemplateException"/> naming the template, each field and each type.</summary>
    public static GameObjectTemplate Parse(string json, string name) => Parse(System.Text.Encoding.UTF8.GetBytes(json), name);

    /// <summary>Reads and binds template JSON from UTF-8 bytes.</summary>
    public static GameObjectTemplate Parse(ReadOnlyMemory<byte> json, string name)
    {
        var problems = new List<TemplateProblem>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.Span.StartsWith("\uFEFF"u8) ? json[3..] : json);
        }
        catch (JsonException e)
        {
            throw new TemplateException(name, [new TemplateProblem(e.Path ?? "$", $"invalid JSON at line {(e.LineNumber ?? 0) + 1}")]);
        }
        using (document)
        {
            var structure = TemplateStructure.Read(document.RootElement, problems);
            if (problems.Count == 0)
            {
                var components = TemplateBinder.Bind(structure, problems, out var assets);
                if (problems.Count == 0)
                {
                    return new GameObjectTemplate(name, structure, components, assets);
                }
            }
            throw new TemplateException(name, problems);
        }
    }

    internal static GameObjectTemplate Decode(AssetData data) => Parse(data.Bytes, data.Name);
}
