using System.Reflection;
using Autofac;

namespace Norvane.Engine.Injection;

/// <summary>The one constructor the container calls: the one marked [Inject], else the public one with most parameters.</summary>
/// <remarks>
/// The container calls it through <see cref="Create"/> rather than its own constructor binding, which compiles an expression
/// tree per type: without dynamic code those run interpreted, and the expression library alone was 2 to 3 MB at the title.
/// </remarks>
internal sealed class ConstructorChoice
{
    private readonly ConstructorInfo chosen;
    private readonly ParameterInfo[] parameters;

    private ConstructorChoice(ConstructorInfo constructor)
    {
        chosen = constructor;
        parameters = constructor.GetParameters();
    }

    /// <summary>Chooses at registration, so an ambiguous type fails where it is registered rather than when first resolved.</summary>
    public static ConstructorChoice For(Type type)
    {
        var marked = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(c => c.IsDefined(typeof(InjectAttribute)))
            .ToArray();
        if (marked.Length > 1)
        {
            throw new ArgumentException($"{type.Name} marks {marked.Length} constructors with [Inject]; mark one.");
        }
        if (marked.Length == 1)
        {
            return new ConstructorChoice(marked[0]);
        }
        var constructors = type.GetConstructors();
        if (constructors.Length == 0)
        {
            throw new ArgumentException($"{type.Name} has no public constructor; mark one with [Inject].");
        }
        var most = constructors.Max(c => c.GetParameters().Length);
        var widest = constructors.Where(c => c.GetParameters().Length == most).ToArray();
        if (widest.Length > 1)
        {
            throw new ArgumentException($"{type.Name} has {widest.Length} public constructors with {most} parameters; mark one with [Inject].");
        }
        return new ConstructorChoice(widest[0]);
    }

    /// <summary>Calls the constructor with its parameters resolved; one whose service is not registered takes its default value if it has one.</summary>
    public object Create(IComponentContext context)
    {
        var arguments = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            arguments[i] = parameter.HasDefaultValue && !context.IsRegistered(parameter.ParameterType)
                ? parameter.DefaultValue
                : context.Resolve(parameter.ParameterType);
        }
        return chosen.Invoke(BindingFlags.DoNotWrapExceptions, null, arguments, null);
    }
}
