using System.Reflection;

namespace Norvane.Scripts.Logging;

/// <summary>One registered console command: a static function, its declared name and its text parameters.</summary>
public sealed class DebugLogCommand(MethodInfo method)
{
    /// <summary>The function behind the command.</summary>
    public MethodInfo Method { get; } = method;

    /// <summary>The function's name as declared.</summary>
    public string Name { get; } = method.Name;

    /// <summary>The number of text parameters.</summary>
    public int ParameterCount { get; } = method.GetParameters().Length;

    /// <summary>The least number of arguments, when the function carries <see cref="DebugLogCommandArgumentCountAttribute"/>.</summary>
    public int? MinimumArgumentCount { get; } = method.GetCustomAttribute<DebugLogCommandArgumentCountAttribute>()?.ArgumentCount;

    /// <summary>Runs the function; an argument list that does not fit its parameters is raised to the caller.</summary>
    public void Invoke(object?[]? arguments) =>
        Method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, arguments, null);
}
