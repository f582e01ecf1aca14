namespace Norvane.Scripts.Logging;

/// <summary>The least number of arguments a console command accepts.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DebugLogCommandArgumentCountAttribute(int argumentCount) : Attribute
{
    /// <summary>The least number of argument words.</summary>
    public int ArgumentCount { get; } = argumentCount;
}
