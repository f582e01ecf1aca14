namespace Norvane.Scripts.Module.Event;

/// <summary>Conversions between named events and the bus's integer ids.</summary>
public static class EventManagerExtension
{
    /// <summary>The integer id of a named event (its enumeration value).</summary>
    public static int ToEventId(this EventEnum eventEnum) => (int)eventEnum;
}
