namespace Norvane.Scripts.Module.Debug;

/// <summary>Marks a static function as a console command.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DebugLogCommandAttribute : Attribute
{
}
