/*
 * Turns the JSON field values of a parsed template into typed plans. Bind first looks up the type
 * of each component on each node, then converts the fields node by node through BindNode,
 * BindMembers and Convert, which calls itself for list items and goes back to BindMembers for
 * nested records. A fault is added to the caller's problem list and the walk goes on, so one pass
 * can report several; a null value from a conversion means its fault is already in that list. The
 * plans are fit for use only when no problem was added.
 */
using System.Numerics;
using System.Text.Json;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Templates;

/// <summary>Binds a template's structure to registered component types and turns every field value into a <see cref="TemplateValue"/>.</summary>
/// <remarks>Touches no scene object, so it runs wherever the template is decoded.</remarks>
internal sealed class TemplateBinder
{
    private readonly TemplateStructure structure;
    private readonly ICollection<TemplateProblem> problems;
    /// <summary>
    /// Indexed by node, then by the component's place in the node's written list; null marks a type
    /// that is not registered. References take their slot numbers from these places.
    /// </summary>
    private readonly Type?[][] types;
    /// <summary>
    /// Holds one entry per asset reference met, repeats included, in the order the fields are
    /// walked.
    /// </summary>
    private readonly List<(TemplateAssetKey Key, string Field)> assets = new();

    private TemplateBinder(TemplateStructure structure, ICollection<TemplateProblem> problems)
    {
        this.structure = structure;
        this.problems = problems;
        types = new Type?[structure.Nodes.Count][];
    }

    /// <summary>The plans of every node's components, by node index; faults go to <paramref name="problems"/>.</summary>
    public static TemplateComponentPlan[][] Bind(TemplateStructure structure, ICollection<TemplateProblem> problems, out (TemplateAssetKey Key, string Field)[] assets)
    {
        var binder = new TemplateBinder(structure, problems);
        // Must run before any node is bound: a reference may point to a node further down the
        // list, and Reference reads that node's types.
        binder.FindTypes();
        // Plans land by position in Nodes while types are stored by node.Index, so the two agree
        // only if Nodes is in index order. ToArray runs the binding here, which has to happen
        // before the asset list is copied below.
        var plans = structure.Nodes.Select(binder.BindNode).ToArray();
        assets = binder.assets.ToArray();
        return plans;
    }

    private void FindTypes()
    {
        foreach (var node in structure.Nodes)
        {
            types[node.Index] = node.Components.Select(component =>
            {
                if (TemplateTypes.TryFind(component.TypeName, out var type))
                {
                    return type;
                }
                Add(TemplateJson.Join(component.Field, "type"), $"the component type '{component.TypeName}' on '{node.Path}' is not registered for templates");
                return null;
            }).ToArray();
        }
    }

    private TemplateComponentPlan[] BindNode(TemplateNode node)
    {
        var plans = new List<TemplateComponentPlan>();
        for (var i = 0; i < node.Components.Count; i++)
        {
            var component = node.Components[i];
            if (types[node.Index][i] is not { } type)
            {
                // The unknown type was reported by FindTypes. Skipping it shifts the later plans
                // down by one, so plan positions match reference slots only when no type was
                // missing; GameObjectTemplate.Parse drops the plans in that case.
                continue;
            }
            // A null Enabled means the template did not write the switch, which suits any
            // component; a written one, true or false, needs a Behaviour.
            if (component.Enabled is not null && !typeof(Behaviour).IsAssignableFrom(type))
            {
                Add(TemplateJson.Join(component.Field, "enabled"), $"{type.Name} is not a behaviour and has no enabled switch");
            }
            var fields = new List<(TemplateMember, TemplateValue)>();
            if (component.Fields is { } written)
            {
                BindMembers(type, written, TemplateJson.Join(component.Field, "fields"), fields);
            }
            plans.Add(new TemplateComponentPlan(type, component.Enabled, fields.ToArray()));
        }
        return plans.ToArray();
    }

    /// <summary>
    /// The element must be a JSON object, or EnumerateObject throws. Members the template leaves
    /// out get no entry, and names are matched with their exact case.
    /// </summary>
    private void BindMembers(Type type, JsonElement written, string field, List<(TemplateMember, TemplateValue)> into)
    {
        var members = TemplateMembers.For(type);
        foreach (var item in written.EnumerateObject())
        {
            var at = TemplateJson.Join(field, item.Name);
            var member = Array.Find(members, m => m.Name == item.Name);
            if (member is null)
            {
                Add(at, $"{type.Name} has no template field '{item.Name}'");
                continue;
            }
            if (Convert(item.Value, member.Type, at) is { } value)
            {
                into.Add((member, value));
            }
        }
    }

    /// <summary>
    /// The order of the tests matters: null first, then engine objects, then stray references, and
    /// only then plain values, lists and records. A null result means a problem was added, whereas
    /// a written null comes back as TemplateValue.Null.
    /// </summary>
    private TemplateValue? Convert(JsonElement value, Type type, string field)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? Problem(field, $"null is not a value of {Describe(type)}") : TemplateValue.Null;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return Reference(value, type, field);
        }
        // Caught before the record branch, which would otherwise take "$ref" for a member name and
        // report a misleading fault.
        if (TemplateJson.IsReference(value))
        {
            return Problem(field, $"a {Describe(type)} field can't hold a reference");
        }
        if (Plain(value, type) is { } plain)
        {
            return new TemplateValue.Constant(plain);
        }
        // Plain gives null both for a bad value and for a type it does not handle; this test tells
        // the two apart, so lists and records go on to the branches below.
        if (TemplateMembers.IsPlainValue(type))
        {
            return Problem(field, $"expected {Expected(type)}");
        }
        if (TemplateMembers.ListElement(type) is { } element)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                return Problem(field, $"expected an array for {Describe(type)}");
            }
            var items = new List<TemplateValue>();
            var ok = true;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                var converted = Convert(item, element, TemplateJson.Item(field, i++));
                ok &= converted is not null;
                // The Null put in for a failed item is never handed out, since ok is then false;
                // it only lets the loop go on. For [1, "x", "y"] in an int list, both strings are
                // reported and the whole list yields null.
                items.Add(converted ?? TemplateValue.Null);
            }
            return ok ? new TemplateValue.ListValue(element, type.IsArray, items.ToArray()) : null;
        }
        if (TemplateMembers.IsRecord(type))
        {
            if (value.ValueKind != JsonValueKind.Object)
            {
                return Problem(field, $"expected an object of {Describe(type)}'s fields");
            }
            var members = new List<(TemplateMember, TemplateValue)>();
            // BindMembers returns nothing, so a fault at any depth inside the record is noticed by
            // the growth of the shared list: 2 problems before and 3 after means the record is
            // dropped.
            var before = problems.Count;
            BindMembers(type, value, field, members);
            return problems.Count == before ? new TemplateValue.RecordValue(type, members.ToArray()) : null;
        }
        return Problem(field, $"{Describe(type)} can't be set from a template");
    }

    private static object? Plain(JsonElement value, Type type)
    {
        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : null;
        }
        if (type.IsEnum)
        {
            return value.ValueKind == JsonValueKind.String ? EnumByName(type, value.GetString()!) : null;
        }
        if (type == typeof(Vector2))
        {
            return TemplateJson.TryVector2(value, out var v2) ? v2 : null;
        }
        if (type == typeof(Vector3))
        {
            return TemplateJson.TryVector3(value, 0f, out var v3) ? v3 : null;
        }
        if (type == typeof(Color))
        {
            return TemplateJson.TryColor(value, out var color) ? color : null;
        }
        if (value.ValueKind != JsonValueKind.Number)
        {
            return null;
        }
        // The TryGet calls refuse what does not fit, such as 300 for a byte or 1.5 for an int. The
        // IsFinite tests are needed because a number too large for the type, such as 1e40 for a
        // float, can be read as infinity.
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => value.TryGetByte(out var b) ? b : null,
            TypeCode.Int16 => value.TryGetInt16(out var s) ? s : null,
            TypeCode.Int32 => value.TryGetInt32(out var i) ? i : null,
            TypeCode.UInt32 => value.TryGetUInt32(out var u) ? u : null,
            TypeCode.Int64 => value.TryGetInt64(out var l) ? l : null,
            TypeCode.Single => value.TryGetSingle(out var f) && float.IsFinite(f) ? f : null,
            TypeCode.Double => value.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            _ => null,
        };
    }

    // Names only: a number written for an enum is a value the enum may not have.
    private static object? EnumByName(Type type, string text)
    {
        // Enum.TryParse also takes numbers and comma lists, so each part is checked: "A, B" passes
        // and its values are combined, while "3", "-1", "A,4" and "A,,B" are refused.
        if (text.Split(',').Any(part => part.Trim() is not { Length: > 0 } name || !(char.IsLetter(name[0]) || name[0] == '_')))
        {
            return null;
        }
        return Enum.TryParse(type, text, ignoreCase: false, out var result) ? result : null;
    }

    private TemplateValue? Reference(JsonElement value, Type type, string field)
    {
        if (!TemplateJson.IsReference(value) || TemplateJson.ReadReference(value, out _) is not { } form)
        {
            return Problem(field, $"a {Describe(type)} field holds null or a reference: {{\"{TemplateJson.Ref}\": path}} or {{\"{TemplateJson.Bundle}\": name, \"{TemplateJson.Asset}\": name}}");
        }
        if (form.Path is null)
        {
            if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            {
                return Problem(field, $"a {Describe(type)} field holds an object of the template, not an asset");
            }
            // The key includes the field's type, so one asset used by fields of two types gives
            // two keys. Keys are records and compare by value, which lets the template reduce
            // repeats to the first field.
            var key = new TemplateAssetKey(form.Bundle!, form.Asset!, type);
            assets.Add((key, field));
            return new TemplateValue.AssetReference(key);
        }
        // The structure check has made sure the path names one object and the component is on it.
        var node = structure.Find(form.Path)!;
        var transformType = node.IsRect ? typeof(RectTransform) : typeof(Transform);
        if (form.Component is null)
        {
            // Comes before the component test so that a field of a base type such as EngineObject
            // takes the object itself when no component is named.
            if (type.IsAssignableFrom(typeof(GameObject)))
            {
                return new TemplateValue.ObjectReference(node.Index);
            }
            if (!typeof(Component).IsAssignableFrom(type))
            {
                return Problem(field, $"a {Describe(type)} field holds an asset, not an object of the template");
            }
            // The transform is tried before the listed components, so a field typed Component gets
            // the transform.
            if (type.IsAssignableFrom(transformType))
            {
                return new TemplateValue.ComponentReference(node.Index, TemplateValue.ComponentReference.TransformSlot);
            }
            // The first fitting component in written order wins; with two that fit, the second
            // can't be reached this way.
            var slot = Array.FindIndex(types[node.Index], t => t is not null && type.IsAssignableFrom(t));
            return slot >= 0
                ? new TemplateValue.ComponentReference(node.Index, slot)
                : Problem(field, $"the object '{node.Path}' has no component that is a {Describe(type)}");
        }
        int index;
        Type? found;
        // The transform is not looked up among the node's listed components. Its type follows from
        // the node, whichever of the two names is written.
        if (form.Component is TemplateTypes.TransformName or TemplateTypes.RectTransformName)
        {
            index = TemplateValue.ComponentReference.TransformSlot;
            found = transformType;
        }
        else
        {
            index = node.Components.FindIndex(c => c.TypeName == form.Component);
            found = types[node.Index][index];
            if (found is null)
            {
                // Its type is not registered, which is told already.
                return null;
            }
        }
        return type.IsAssignableFrom(found)
            ? new TemplateValue.ComponentReference(node.Index, index)
            : Problem(field, $"the component {form.Component} of '{node.Path}' is not a {Describe(type)}");
    }

    /// <summary>
    /// Called only for plain types, which is why the last arm can take whatever is left to be a
    /// number.
    /// </summary>
    private static string Expected(Type type) => type switch
    {
        _ when type == typeof(string) => "a string",
        _ when type == typeof(bool) => "true or false",
        _ when type.IsEnum => $"the name of a {type.Name} value",
        _ when type == typeof(Vector2) => "a vector [x, y]",
        _ when type == typeof(Vector3) => "a vector [x, y, z]",
        _ when type == typeof(Color) => "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]",
        _ => $"a number that fits {type.Name}",
    };

    /// <summary>
    /// Gives readable names for messages: a list of int arrays becomes List&lt;Int32[]&gt; instead
    /// of the runtime's List`1.
    /// </summary>
    private static string Describe(Type type)
    {
        if (type.IsArray)
        {
            return Describe(type.GetElementType()!) + "[]";
        }
        if (type.IsGenericType)
        {
            var name = type.Name[..type.Name.IndexOf('`')];
            return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Describe))}>";
        }
        return type.Name;
    }

    /// <summary>
    /// Always returns null, so that a caller can report a fault and fail in a single return.
    /// </summary>
    private TemplateValue? Problem(string field, string message)
    {
        Add(field, message);
        return null;
    }

    private void Add(string field, string message) => problems.Add(new TemplateProblem(field, message));
}
