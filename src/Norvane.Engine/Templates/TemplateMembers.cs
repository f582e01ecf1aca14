using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Templates;

/// <summary>
/// Which members templates set and clones copy. The rule, for a component class or a plain record:
/// every instance field or property declared on the class or its bases (below the engine's own
/// <see cref="Component"/> and <see cref="Behaviour"/>) that is either public (a field that is not read-only, or a
/// property with a public getter and setter) or marked <see cref="TemplateFieldAttribute"/> (any access, with a getter
/// and a setter), is not marked <see cref="TemplateIgnoreAttribute"/>, and has a template type. A derived class's
/// member hides a base member of the same name.
/// </summary>
/// <remarks>
/// Template types: bool, byte, short, int, uint, long, float, double, string, enums, Vector2, Vector3, Color; engine
/// objects (scene objects, components, assets); <see cref="List{T}"/> and one-dimensional arrays of template types;
/// and plain records: classes with a public parameterless constructor, or structs, marked [Serializable], that are
/// neither collections nor engine objects.
/// </remarks>
internal static class TemplateMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, TemplateMember[]> cache = new();
    private static readonly ConcurrentDictionary<Type, bool> supported = new();

    private static readonly HashSet<Type> Plain =
    [
        typeof(bool), typeof(byte), typeof(short), typeof(int), typeof(uint), typeof(long), typeof(float), typeof(double),
        typeof(string), typeof(Vector2), typeof(Vector3), typeof(Color),
    ];

    /// <summary>The template members of a component class or plain record, most derived first, in declared order.</summary>
    public static TemplateMember[] For(Type type) => cache.GetOrAdd(type, Collect);

    /// <summary>An immutable value copied as it is: the plain types and enums.</summary>
    public static bool IsPlainValue(Type type) => Plain.Contains(type) || type.IsEnum;

    /// <summary>The element type when the type is a <see cref="List{T}"/> or a one-dimensional array.</summary>
    public static Type? ListElement(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    public static bool IsRecord(Type type) =>
        !IsPlainValue(type)
        && !typeof(EngineObject).IsAssignableFrom(type)
        && !typeof(IEnumerable).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type)
        && !type.IsPrimitive && !type.IsPointer && !type.IsByRef && !type.IsGenericTypeDefinition
        && type.IsDefined(typeof(SerializableAttribute), inherit: false)
        && (type.IsValueType || (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null));

    public static bool IsSupported(Type type)
    {
        if (supported.TryGetValue(type, out var known))
        {
            return known;
        }
        bool answer;
        if (IsPlainValue(type) || typeof(EngineObject).IsAssignableFrom(type))
        {
            answer = true;
        }
        else if (ListElement(type) is { } element)
        {
            answer = IsSupported(element);
        }
        else
        {
            answer = IsRecord(type);
        }
        supported[type] = answer;
        return answer;
    }

    private static TemplateMember[] Collect(Type type)
    {
        var members = new List<TemplateMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Declared))
            {
                if (Takes(field, field.IsPublic && !field.IsInitOnly, field.IsInitOnly || field.IsLiteral) && names.Add(field.Name))
                {
                    members.Add(new TemplateMember(field));
                }
            }
            foreach (var property in t.GetProperties(Declared))
            {
                var readable = property.GetMethod is not null && property.SetMethod is not null && property.GetIndexParameters().Length == 0;
                var isPublic = property.GetMethod?.IsPublic == true && property.SetMethod?.IsPublic == true;
                if (Takes(property, readable && isPublic, !readable) && names.Add(property.Name))
                {
                    members.Add(new TemplateMember(property));
                }
            }
        }
        return members.ToArray();
    }

    private static bool Takes(MemberInfo member, bool isPublic, bool cannotSet)
    {
        if (cannotSet || member.IsDefined(typeof(CompilerGeneratedAttribute)) || member.IsDefined(typeof(TemplateIgnoreAttribute)))
        {
            return false;
        }
        if (!isPublic && !member.IsDefined(typeof(TemplateFieldAttribute)))
        {
            return false;
        }
        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        return IsSupported(type);
    }

    private static bool IsEngineBase(Type type) =>
        type == typeof(object) || type == typeof(ValueType) || type == typeof(EngineObject) || type == typeof(Component) || type == typeof(Behaviour);
}
