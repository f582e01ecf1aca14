namespace Norvane.Engine.Templates;

/// <summary>A field value of a bound template: made anew for every copy, with references pointing into that copy.</summary>
internal abstract class TemplateValue
{
    public static readonly TemplateValue Null = new Constant(null);

    public abstract object? Create(TemplateInstance instance);

    /// <summary>A plain value (number, string, enum, vector, colour); immutable, so every copy shares it.</summary>
    public sealed class Constant(object? value) : TemplateValue
    {
        public override object? Create(TemplateInstance instance) => value;
    }

    /// <summary>The copy of one object of the template.</summary>
    public sealed class ObjectReference(int node) : TemplateValue
    {
        public override object? Create(TemplateInstance instance) => instance.Objects[node];
    }

    /// <summary>A component of one object's copy: its transform (slot -1) or its component at a template slot.</summary>
    public sealed class ComponentReference(int node, int slot) : TemplateValue
    {
        public const int TransformSlot = -1;

        public override object? Create(TemplateInstance instance) =>
            slot == TransformSlot ? instance.Objects[node].Transform : instance.Components[node][slot];
    }

    /// <summary>An asset resolved once for the copy; null when it could not be resolved (the warning was logged then).</summary>
    public sealed class AssetReference(TemplateAssetKey key) : TemplateValue
    {
        public TemplateAssetKey Key => key;

        public override object? Create(TemplateInstance instance) => instance.Asset(key);
    }

    /// <summary>A new list or array of the items' values, for each copy.</summary>
    public sealed class ListValue(Type elementType, bool array, TemplateValue[] items) : TemplateValue
    {
        public override object? Create(TemplateInstance instance)
        {
            if (array)
            {
                var made = Array.CreateInstance(elementType, items.Length);
                for (var i = 0; i < items.Length; i++)
                {
                    made.SetValue(items[i].Create(instance), i);
                }
                return made;
            }
            var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
            foreach (var item in items)
            {
                list.Add(item.Create(instance));
            }
            return list;
        }
    }

    /// <summary>A new plain record with its written members set, for each copy.</summary>
    public sealed class RecordValue(Type type, (TemplateMember Member, TemplateValue Value)[] members) : TemplateValue
    {
        public override object? Create(TemplateInstance instance)
        {
            var record = Activator.CreateInstance(type)!;
            foreach (var (member, value) in members)
            {
                member.Set(record, value.Create(instance));
            }
            return record;
        }
    }
}
