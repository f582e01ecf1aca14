/*
 * Turns the JSON of a template into a flat list of nodes linked to their parents, without looking
 * up any type. Read makes one pass down the tree, where ReadNode calls itself for the children and
 * fills the node list, the path index and the collected references, and then a second pass,
 * CheckReferences, which needs the finished tree. A fault is not thrown but added to the caller's
 * collection with the JSON path where it was found; the faulty part keeps a default or is left
 * out, and reading goes on so that one run reports many faults. Read therefore returns a structure
 * for faulty data too, and the added problems tell whether it can be used.
 */
using System.Text.Json;

namespace Norvane.Engine.Templates;

/// <summary>
/// The type-free reading of template data: the object tree, its transforms, its components by type name, and every
/// reference checked against the tree. The engine binds it to registered types; the content tool checks it alone.
/// </summary>
/// <remarks>
/// A template is its root object: {"name", "tag", "active", "layer", "transform" or "rectTransform", "components",
/// "children"}, where a component is {"type", "enabled", "fields"} and a field value inside may be a reference
/// {"$ref": "Root/Panel/Button"} (with "$component": type for a component of that object) or an asset
/// {"$bundle": bundle, "$asset": name}. Names of the tree may repeat; a path a reference uses must name one object.
/// </remarks>
public sealed class TemplateStructure
{
    /// <summary>
    /// The four lists hold the member names each kind of object may have. Unknown compares against
    /// them and prints them in its message, so a member that is newly read here has to be added to
    /// its list as well, or it is reported as unknown.
    /// </summary>
    private static readonly string[] NodeMembers = ["name", "tag", "active", "layer", "transform", "rectTransform", "components", "children"];
    private static readonly string[] TransformMembers = ["position", "rotation", "scale"];
    private static readonly string[] RectMembers = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "offsetMin", "offsetMax", "rotation", "scale"];
    private static readonly string[] ComponentMembers = ["type", "enabled", "fields"];

    /// <summary>
    /// A node's Index is its position in this list, so nodes are only appended, never reordered or
    /// removed.
    /// </summary>
    private readonly List<TemplateNode> nodes = new();
    /// <summary>
    /// Each path keeps a list because siblings may share a name: two children "Icon" of "Root" both
    /// land under "Root/Icon". Find and CheckReferences accept a path only when its list holds
    /// exactly one node.
    /// </summary>
    private readonly Dictionary<string, List<TemplateNode>> byPath = new(StringComparer.Ordinal);
    private readonly List<TemplateAssetReference> assets = new();
    /// <summary>
    /// References wait here with the place they were written, since one may point at an object that
    /// comes later in the document.
    /// </summary>
    private readonly List<(string Field, TemplateReferenceForm Form)> references = new();
    /// <summary>
    /// Owned by the caller and only added to.
    /// </summary>
    private readonly ICollection<TemplateProblem> problems;

    private TemplateStructure(ICollection<TemplateProblem> problems)
    {
        this.problems = problems;
    }

    /// <summary>Every asset reference of the template, where it is written and what it names.</summary>
    public IReadOnlyList<TemplateAssetReference> AssetReferences => assets;

    /// <summary>
    /// Needs a document that was a JSON object; for any other, Read returns before a node is made
    /// and this index throws.
    /// </summary>
    internal TemplateNode Root => nodes[0];

    /// <summary>Every object of the tree in pre-order: a parent before its children, children in order.</summary>
    internal IReadOnlyList<TemplateNode> Nodes => nodes;

    /// <summary>Reads template data, adding every fault found to <paramref name="problems"/>.</summary>
    public static TemplateStructure Read(JsonElement document, ICollection<TemplateProblem> problems)
    {
        var structure = new TemplateStructure(problems);
        if (document.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new TemplateProblem("$", "a template is an object: its root scene object"));
            return structure;
        }
        // The root's field is the empty string, so Join gives "name" rather than ".name" for its
        // members, and "children[0].name" one level down.
        structure.ReadNode(document, null, "");
        structure.CheckReferences();
        return structure;
    }

    /// <summary>The one object with this path, or null when none or several have it.</summary>
    internal TemplateNode? Find(string path) => byPath.TryGetValue(path, out var list) && list.Count == 1 ? list[0] : null;

    private void ReadNode(JsonElement item, TemplateNode? parent, string field)
    {
        Unknown(item, field, NodeMembers);
        // An object with a missing or bad name still becomes a node, with an empty name, so that
        // its components and children are checked in the same run.
        var name = "";
        if (!item.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String || nameValue.GetString() is not { Length: > 0 } text)
        {
            Add(TemplateJson.Join(field, "name"), "an object needs a name");
        }
        else if (text.Contains('/'))
        {
            Add(TemplateJson.Join(field, "name"), $"'{text}': a name can't hold '/', which separates the names of a path");
        }
        else
        {
            name = text;
        }
        // The index is taken before the node is added, so it equals the list position, and the
        // constructor links the node to its parent. Adding a node before its children are read
        // gives the pre-order that TemplateBuild relies on: a parent's object exists when its
        // child is attached to it.
        var node = new TemplateNode(parent, nodes.Count, name, field);
        nodes.Add(node);
        if (!byPath.TryGetValue(node.Path, out var same))
        {
            byPath[node.Path] = same = new List<TemplateNode>();
        }
        same.Add(node);

        if (item.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String && tag.GetString() is { Length: > 0 } tagText)
            {
                node.Tag = tagText;
            }
            else
            {
                Add(TemplateJson.Join(field, "tag"), "a tag is a non-empty string");
            }
        }
        if (item.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                node.Active = active.GetBoolean();
            }
            else
            {
                Add(TemplateJson.Join(field, "active"), "active is true or false");
            }
        }
        if (item.TryGetProperty("layer", out var layer))
        {
            // TryGetInt32 refuses fractions and numbers beyond an int, so 1.5 and 32 both end in
            // the problem below, and the node keeps layer 0.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var number) && number is >= 0 and < 32)
            {
                node.Layer = number;
            }
            else
            {
                Add(TemplateJson.Join(field, "layer"), "a layer is a whole number from 0 to 31");
            }
        }
        ReadTransform(item, node, field);
        ReadComponents(item, node, field);
        if (item.TryGetProperty("children", out var children))
        {
            var childrenField = TemplateJson.Join(field, "children");
            if (children.ValueKind != JsonValueKind.Array)
            {
                Add(childrenField, "children are an array of objects");
                return;
            }
            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                // The counter also moves past children that are skipped, so "children[2]" is the
                // third entry as written, even when the second was not an object.
                var childField = TemplateJson.Item(childrenField, i++);
                if (child.ValueKind != JsonValueKind.Object)
                {
                    Add(childField, "a child is an object");
                    continue;
                }
                ReadNode(child, node, childField);
            }
        }
    }

    private void ReadTransform(JsonElement item, TemplateNode node, string field)
    {
        var hasPlain = item.TryGetProperty("transform", out var plain);
        var hasRect = item.TryGetProperty("rectTransform", out var rect);
        if (hasPlain && hasRect)
        {
            Add(TemplateJson.Join(field, "rectTransform"), "an object has a transform or a rect transform, not both");
            return;
        }
        if (!hasPlain && !hasRect)
        {
            return;
        }
        var value = hasRect ? rect : plain;
        var at = TemplateJson.Join(field, hasRect ? "rectTransform" : "transform");
        // Set before the value's own check, so a rectTransform that is not an object still marks
        // the node as a rect, and a reference to its rect transform does not add a second problem.
        node.IsRect = hasRect;
        if (value.ValueKind != JsonValueKind.Object)
        {
            Add(at, "a transform is an object");
            return;
        }
        Unknown(value, at, hasRect ? RectMembers : TransformMembers);
        // Only the presence of the members counts here: one offset together with one of the other
        // pair is enough for the problem, whatever their values. Reading goes on, so faults in the
        // single values are reported too.
        if (hasRect && (value.TryGetProperty("offsetMin", out _) || value.TryGetProperty("offsetMax", out _))
            && (value.TryGetProperty("anchoredPosition", out _) || value.TryGetProperty("sizeDelta", out _)))
        {
            Add(at, "offsets place the rectangle instead of anchoredPosition and sizeDelta; give one or the other");
        }
        // A member that is absent or malformed stays null. The last argument is the z for a vector
        // of two numbers: a position [2, 3] becomes (2, 3, 0), while a scale [2, 3] becomes (2, 3,
        // 1), which leaves the depth unscaled.
        node.Transform = new TemplateTransform
        {
            Position = Vector3(value, at, "position", 0f),
            Rotation = Angle(value, at),
            Scale = Vector3(value, at, "scale", 1f),
            AnchorMin = Vector2(value, at, "anchorMin"),
            AnchorMax = Vector2(value, at, "anchorMax"),
            Pivot = Vector2(value, at, "pivot"),
            AnchoredPosition = Vector2(value, at, "anchoredPosition"),
            SizeDelta = Vector2(value, at, "sizeDelta"),
            OffsetMin = Vector2(value, at, "offsetMin"),
            OffsetMax = Vector2(value, at, "offsetMax"),
        };
    }

    private void ReadComponents(JsonElement item, TemplateNode node, string field)
    {
        if (!item.TryGetProperty("components", out var list))
        {
            return;
        }
        var listField = TemplateJson.Join(field, "components");
        if (list.ValueKind != JsonValueKind.Array)
        {
            Add(listField, "components are an array");
            return;
        }
        var i = 0;
        foreach (var component in list.EnumerateArray())
        {
            var at = TemplateJson.Item(listField, i++);
            if (component.ValueKind != JsonValueKind.Object)
            {
                Add(at, "a component is an object with a type");
                continue;
            }
            Unknown(component, at, ComponentMembers);
            // A component without a usable type name is dropped whole: its fields are not scanned,
            // so references inside it are neither checked nor listed.
            if (!component.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString() is not { Length: > 0 } typeName)
            {
                Add(TemplateJson.Join(at, "type"), "a component needs the name of its type");
                continue;
            }
            if (typeName is TemplateTypes.TransformName or TemplateTypes.RectTransformName)
            {
                Add(TemplateJson.Join(at, "type"), "the transform is the object's \"transform\" or \"rectTransform\", not a component");
                continue;
            }
            // Null keeps "not written" apart from a written false.
            bool? enabled = null;
            if (component.TryGetProperty("enabled", out var enabledValue))
            {
                if (enabledValue.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    enabled = enabledValue.GetBoolean();
                }
                else
                {
                    Add(TemplateJson.Join(at, "enabled"), "enabled is true or false");
                }
            }
            JsonElement? fields = null;
            if (component.TryGetProperty("fields", out var fieldsValue))
            {
                var fieldsAt = TemplateJson.Join(at, "fields");
                if (fieldsValue.ValueKind != JsonValueKind.Object)
                {
                    Add(fieldsAt, "fields are an object of values by field name");
                }
                else
                {
                    // A JsonElement reads from the JsonDocument it came from; the clone stays
                    // readable after that document is disposed.
                    fields = fieldsValue.Clone();
                    Scan(fieldsValue, fieldsAt);
                }
            }
            // The written place goes along because skipped entries make a component's position in
            // this list differ from its index in the JSON.
            node.Components.Add(new TemplateComponent(typeName, enabled, fields, at));
        }
    }

    // Collects the references written anywhere inside a component's field values.
    private void Scan(JsonElement value, string field)
    {
        if (TemplateJson.IsReference(value))
        {
            // ReadReference gives either a form or a problem text. A form without a path has both
            // a bundle and an asset name, which the asset branch counts on.
            if (TemplateJson.ReadReference(value, out var problem) is not { } form)
            {
                Add(field, problem!);
            }
            else if (form.Path is not null)
            {
                references.Add((field, form));
            }
            else
            {
                assets.Add(new TemplateAssetReference(field, form.Bundle!, form.Asset!));
            }
            // A reference is a leaf: its own members are not scanned as values.
            return;
        }
        if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in value.EnumerateObject())
            {
                // Builds the place step by step, for example
                // "components[0].fields.items[1].target" for a reference in the second record of a
                // list.
                Scan(member.Value, TemplateJson.Join(field, member.Name));
            }
        }
        else if (value.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                Scan(item, TemplateJson.Item(field, i++));
            }
        }
    }

    private void CheckReferences()
    {
        foreach (var (field, form) in references)
        {
            var path = form.Path!;
            if (!byPath.TryGetValue(path, out var found))
            {
                Add(TemplateJson.Join(field, TemplateJson.Ref), $"no object of the template has the path '{path}'");
                continue;
            }
            if (found.Count > 1)
            {
                Add(TemplateJson.Join(field, TemplateJson.Ref), $"{found.Count} objects of the template have the path '{path}'; a referenced object needs a path of its own");
                continue;
            }
            var node = found[0];
            var component = form.Component;
            // Without a component name the reference means the object itself, which exists by now.
            // The plain transform name fits every object, the rect one only a node written with a
            // rectTransform, and any other must equal a component's written type name exactly; a
            // base class name does not match here.
            var present = component switch
            {
                null or TemplateTypes.TransformName => true,
                TemplateTypes.RectTransformName => node.IsRect,
                _ => node.Components.Any(c => c.TypeName == component),
            };
            if (!present)
            {
                Add(TemplateJson.Join(field, TemplateJson.Component), $"the object '{path}' has no component {component}");
            }
        }
    }

    /// <summary>
    /// Absent and malformed both give null, but only a malformed value adds a problem.
    /// </summary>
    private System.Numerics.Vector2? Vector2(JsonElement value, string at, string member)
    {
        if (!value.TryGetProperty(member, out var item))
        {
            return null;
        }
        if (TemplateJson.TryVector2(item, out var vector))
        {
            return vector;
        }
        Add(TemplateJson.Join(at, member), "a vector is [x, y]");
        return null;
    }

    private System.Numerics.Vector3? Vector3(JsonElement value, string at, string member, float z)
    {
        if (!value.TryGetProperty(member, out var item))
        {
            return null;
        }
        if (TemplateJson.TryVector3(item, z, out var vector))
        {
            return vector;
        }
        Add(TemplateJson.Join(at, member), "a vector is [x, y] or [x, y, z]");
        return null;
    }

    private float? Angle(JsonElement value, string at)
    {
        if (!value.TryGetProperty("rotation", out var item))
        {
            return null;
        }
        // The finite check keeps out a number too large for a float, such as 1e60, which can be
        // read as infinity.
        if (item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out var angle) && float.IsFinite(angle))
        {
            return angle;
        }
        Add(TemplateJson.Join(at, "rotation"), "rotation is an angle about the screen's axis, in degrees");
        return null;
    }

    private void Unknown(JsonElement item, string field, string[] known)
    {
        foreach (var member in item.EnumerateObject())
        {
            // Names are compared with case, so "Name" is reported as unknown and, on an object,
            // "name" as missing too. The check only reports; the known members are still read
            // afterwards.
            if (!known.Contains(member.Name))
            {
                Add(TemplateJson.Join(field, member.Name), $"unknown member; expected {string.Join(", ", known)}");
            }
        }
    }

    private void Add(string field, string message) => problems.Add(new TemplateProblem(field, message));
}
