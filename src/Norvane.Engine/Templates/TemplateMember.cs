using System.Reflection;

namespace Norvane.Engine.Templates;

/// <summary>One template field of a component or plain record: a field or a property, by its declared name and type.</summary>
internal sealed class TemplateMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public TemplateMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public TemplateMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object owner) => field is not null ? field.GetValue(owner) : property!.GetValue(owner);

    public void Set(object owner, object? value)
    {
        if (field is not null)
        {
            field.SetValue(owner, value);
        }
        else
        {
            property!.SetValue(owner, value);
        }
    }
}
