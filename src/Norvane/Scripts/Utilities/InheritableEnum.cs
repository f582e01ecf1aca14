using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Norvane.Scripts.Utilities;

/// <summary>A base for enumeration-like classes whose members are objects, declared as static fields of the subclass T.</summary>
/// <remarks>Each subclass counts, looks up and lists its own members, so one subclass's values never shift another's.</remarks>
public abstract class InheritableEnum<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>
    : IComparable<T>, IEquatable<T>
    where T : InheritableEnum<T>
{
    private static readonly Dictionary<int, T> table = new();
    private static readonly List<T> members = new();
    private static int counter = -1;

    static InheritableEnum()
    {
        // A lookup that comes before any use of T itself must still find T's declared members.
        RuntimeHelpers.RunClassConstructor(typeof(T).TypeHandle);
    }

    /// <summary>Makes a member whose value follows the last one made.</summary>
    protected InheritableEnum(string name)
        : this(name, counter + 1)
    {
    }

    /// <summary>Makes a member with the given value; later members count on from it.</summary>
    protected InheritableEnum(string name, int value)
    {
        Name = name;
        Value = value;
        counter = value;
        var self = (T)this;
        members.Add(self);
        table.TryAdd(value, self);
    }

    public string Name { get; }

    public int Value { get; }

    /// <summary>Every member of T in creation order.</summary>
    protected static IReadOnlyList<T> Members => members;

    /// <summary>The member with that value; for a value without one, a new member named by the value.</summary>
    /// <remarks>A new member is made through T's constructor taking a name and a value.</remarks>
    public static explicit operator InheritableEnum<T>(int value)
    {
        if (table.TryGetValue(value, out var member))
        {
            return member;
        }
        var name = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return (T)Activator.CreateInstance(typeof(T), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [name, value], null)!;
    }

    public static explicit operator int(InheritableEnum<T> member) => member.Value;

    public static bool operator ==(InheritableEnum<T>? left, InheritableEnum<T>? right) =>
        left is null ? right is null : right is not null && left.Value == right.Value;

    public static bool operator !=(InheritableEnum<T>? left, InheritableEnum<T>? right) => !(left == right);

    public static bool operator <(InheritableEnum<T>? left, InheritableEnum<T>? right) => Compare(left, right) < 0;

    public static bool operator <=(InheritableEnum<T>? left, InheritableEnum<T>? right) => Compare(left, right) <= 0;

    public static bool operator >(InheritableEnum<T>? left, InheritableEnum<T>? right) => Compare(left, right) > 0;

    public static bool operator >=(InheritableEnum<T>? left, InheritableEnum<T>? right) => Compare(left, right) >= 0;

    /// <summary>Calls the action on every member of T in creation order.</summary>
    public static void ForEach(Action<T> action)
    {
        foreach (var member in members)
        {
            action(member);
        }
    }

    /// <summary>Orders members by value; any member comes after none.</summary>
    public int CompareTo(T? other) => other is null ? 1 : Value.CompareTo(other.Value);

    public bool Equals(T? other) => other is not null && Value == other.Value;

    public override bool Equals(object? obj) => obj is InheritableEnum<T> other && Value == other.Value;

    // Members of equal value share the hash of the one the table holds for that value.
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(table.TryGetValue(Value, out var registered) ? registered : this);

    public override string ToString() => Name;

    private static int Compare(InheritableEnum<T>? left, InheritableEnum<T>? right)
    {
        if (left is null)
        {
            return right is null ? 0 : -1;
        }
        return right is null ? 1 : left.Value.CompareTo(right.Value);
    }
}
