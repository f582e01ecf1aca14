using System.Reflection;
using Autofac.Core.Activators.Reflection;

namespace Norvane.Engine.Injection;

/// <summary>The one constructor the container calls: the one marked [Inject], else the public one with most parameters.</summary>
internal sealed class ConstructorChoice : IConstructorFinder
{
    private readonly ConstructorInfo[] chosen;

    private ConstructorChoice(ConstructorInfo constructor) => chosen = new[] { constructor };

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

    public ConstructorInfo[] FindConstructors(Type targetType) => chosen;
}
