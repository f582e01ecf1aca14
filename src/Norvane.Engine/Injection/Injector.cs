/*
 * Injects objects through reflection, whoever constructed them. Inject looks up a plan for the
 * object's run-time type, an ordered list of its marked members, and asks the caller's resolve
 * function for each value it sets or passes. Plans are cached per type, so the reflection scan is
 * not repeated on later injections.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Norvane.Engine.Injection;

/// <summary>Fills the [Inject] fields, properties and methods of an object, base class members first.</summary>
internal static class Injector
{
    /// <summary>
    /// DeclaredOnly makes each level of the class chain list just its own members: private base
    /// members are found, and inherited ones are not listed again at the derived level.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A plan depends on the type alone, so two threads building the same one do no harm. A Plan
    /// that throws stores nothing, and the next call fails again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> plans = new();

    /// <summary>Whether objects of the type have anything to inject, so the container can skip the rest.</summary>
    public static bool HasMembers(Type type) => PlanFor(type).Length > 0;

    /// <summary>
    /// An exception from resolve or from a member passes to the caller, and members handled before
    /// it keep their values.
    /// </summary>
    public static void Inject(object instance, Func<Type, object> resolve)
    {
        foreach (var member in PlanFor(instance.GetType()))
        {
            switch (member)
            {
                case FieldInfo field:
                    field.SetValue(instance, resolve(field.FieldType));
                    break;
                case PropertyInfo property:
                    // DoNotWrapExceptions lets a setter's own exception out instead of a
                    // TargetInvocationException around it.
                    property.SetValue(instance, resolve(property.PropertyType), BindingFlags.DoNotWrapExceptions, null, null, null);
                    break;
                case MethodInfo method:
                    var parameters = method.GetParameters();
                    var arguments = new object[parameters.Length];
                    for (var i = 0; i < parameters.Length; i++)
                    {
                        arguments[i] = resolve(parameters[i].ParameterType);
                    }
                    method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, arguments, null);
                    break;
            }
        }
    }

    private static MemberInfo[] PlanFor(Type type) => plans.GetOrAdd(type, Plan);

    private static MemberInfo[] Plan(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }
        // For C : B : A the walk collects C, B, A; reversed, A is filled first, so members of B
        // and C can rely on it.
        chain.Reverse();
        var plan = new List<MemberInfo>();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(Members))
            {
                if (field.IsDefined(typeof(InjectAttribute)))
                {
                    plan.Add(field);
                }
            }
            foreach (var property in t.GetProperties(Members))
            {
                if (!property.IsDefined(typeof(InjectAttribute)))
                {
                    continue;
                }
                // With nonPublic set, a private setter is enough.
                if (property.GetSetMethod(nonPublic: true) is null)
                {
                    throw new InvalidOperationException($"The [Inject] property {t.Name}.{property.Name} has no setter.");
                }
                plan.Add(property);
            }
            // Methods come after the fields and properties of the same class, so an injected
            // method can use those values.
            foreach (var method in t.GetMethods(Members))
            {
                if (!method.IsDefined(typeof(InjectAttribute)))
                {
                    continue;
                }
                if (method.ContainsGenericParameters)
                {
                    throw new InvalidOperationException($"The [Inject] method {t.Name}.{method.Name} is generic.");
                }
                plan.Add(method);
            }
        }
        return plan.ToArray();
    }
}
