using System.Numerics;
using System.Text.Json;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Templates;

/// <summary>How templates write vectors, colours and references, read the same way by the structure check and the binder.</summary>
internal static class TemplateJson
{
    public const string Ref = "$ref";
    public const string Component = "$component";
    public const string Bundle = "$bundle";
    public const string Asset = "$asset";

    public static string Join(string prefix, string member) => prefix.Length == 0 ? member : $"{prefix}.{member}";

    public static string Item(string prefix, int index) => $"{prefix}[{index}]";

    /// <summary>An object with a member whose name starts with '$' is a reference; plain records can't have such members.</summary>
    public static bool IsReference(JsonElement value) =>
        value.ValueKind == JsonValueKind.Object && value.EnumerateObject().Any(m => m.Name.StartsWith('$'));

    /// <summary>Reads a reference object; null with the reason when it is not one of the two forms.</summary>
    public static TemplateReferenceForm? ReadReference(JsonElement value, out string? problem)
    {
        problem = null;
        var members = value.EnumerateObject().ToDictionary(m => m.Name, m => m.Value, StringComparer.Ordinal);
        if (members.TryGetValue(Ref, out var path))
        {
            if (members.Keys.Any(k => k != Ref && k != Component))
            {
                problem = $"a reference inside the template has only \"{Ref}\" and \"{Component}\"";
                return null;
            }
            if (path.ValueKind != JsonValueKind.String || path.GetString() is not { Length: > 0 } text)
            {
                problem = $"\"{Ref}\" is the path of an object, such as \"Root/Panel/Button\"";
                return null;
            }
            string? component = null;
            if (members.TryGetValue(Component, out var type))
            {
                if (type.ValueKind != JsonValueKind.String || type.GetString() is not { Length: > 0 } name)
                {
                    problem = $"\"{Component}\" is the type name of a component";
                    return null;
                }
                component = name;
            }
            return new TemplateReferenceForm(text, component, null, null);
        }
        if (members.Count == 2 && members.TryGetValue(Bundle, out var bundle) && members.TryGetValue(Asset, out var asset))
        {
            if (bundle.ValueKind != JsonValueKind.String || bundle.GetString() is not { Length: > 0 } bundleName
                || asset.ValueKind != JsonValueKind.String || asset.GetString() is not { Length: > 0 } assetName)
            {
                problem = $"\"{Bundle}\" and \"{Asset}\" are the names of a bundle and of an asset in it";
                return null;
            }
            return new TemplateReferenceForm(null, null, bundleName, assetName);
        }
        problem = $"a reference is {{\"{Ref}\": path}}, {{\"{Ref}\": path, \"{Component}\": type}} or {{\"{Bundle}\": name, \"{Asset}\": name}}";
        return null;
    }

    public static bool TryVector2(JsonElement value, out Vector2 vector)
    {
        vector = default;
        Span<float> n = stackalloc float[2];
        if (Numbers(value, n) != 2)
        {
            return false;
        }
        vector = new Vector2(n[0], n[1]);
        return true;
    }

    /// <summary>Three numbers, or two with the given z (a 2D stage rarely writes it).</summary>
    public static bool TryVector3(JsonElement value, float z, out Vector3 vector)
    {
        vector = default;
        Span<float> n = stackalloc float[3];
        n[2] = z;
        var count = Numbers(value, n);
        if (count is not (2 or 3))
        {
            return false;
        }
        vector = new Vector3(n[0], n[1], n[2]);
        return true;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", or three or four numbers from 0 to 1.</summary>
    public static bool TryColor(JsonElement value, out Color color)
    {
        color = default;
        if (value.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHtml(value.GetString()!, out color);
        }
        Span<float> n = stackalloc float[4];
        n[3] = 1f;
        var count = Numbers(value, n);
        if (count is not (3 or 4))
        {
            return false;
        }
        color = new Color(n[0], n[1], n[2], n[3]);
        return true;
    }

    // How many numbers the array holds, or -1 when it is not an array of at most that many numbers.
    private static int Numbers(JsonElement value, Span<float> into)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() > into.Length)
        {
            return -1;
        }
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out into[i]) || !float.IsFinite(into[i]))
            {
                return -1;
            }
            i++;
        }
        return i;
    }
}
