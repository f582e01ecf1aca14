namespace Norvane.Engine.Injection;

/// <summary>Marks a field, property or method that the container fills when it injects an object.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor)]
public sealed class InjectAttribute : Attribute
{
}
