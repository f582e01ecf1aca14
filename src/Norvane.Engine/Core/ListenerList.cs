namespace Norvane.Engine.Core;

/// <summary>The listeners of a notification that many objects join and leave, in the order they joined; a delegate added twice is called twice.</summary>
/// <remarks>
/// A plain event copies its whole invocation list at every add and remove, so thousands of listeners joining one by one
/// (every line of a long story) cost quadratic time and throwaway memory; here each add and remove costs about the same
/// however many there are. Safe to use from several threads: stories are read on workers.
/// </remarks>
public sealed class ListenerList
{
    // Above this many holes left by removals, and when they are half the slots, the slots are packed.
    private const int HolesBeforePacking = 32;

    private readonly object gate = new();
    private readonly List<Action?> slots = new();
    private readonly Dictionary<Action, List<int>> places = new();
    private int holes;

    /// <summary>The number of listeners.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return slots.Count - holes;
            }
        }
    }

    /// <summary>Adds a listener after the others.</summary>
    public void Add(Action? listener)
    {
        if (listener is null)
        {
            return;
        }
        lock (gate)
        {
            if (!places.TryGetValue(listener, out var at))
            {
                at = new List<int>(1);
                places.Add(listener, at);
            }
            at.Add(slots.Count);
            slots.Add(listener);
        }
    }

    /// <summary>Removes the listener's last addition; one never added is no error.</summary>
    public void Remove(Action? listener)
    {
        if (listener is null)
        {
            return;
        }
        lock (gate)
        {
            if (!places.TryGetValue(listener, out var at))
            {
                return;
            }
            slots[at[^1]] = null;
            at.RemoveAt(at.Count - 1);
            if (at.Count == 0)
            {
                places.Remove(listener);
            }
            holes++;
            if (holes > HolesBeforePacking && holes * 2 > slots.Count)
            {
                Pack();
            }
        }
    }

    /// <summary>Removes every listener.</summary>
    public void Clear()
    {
        lock (gate)
        {
            slots.Clear();
            places.Clear();
            holes = 0;
        }
    }

    /// <summary>Calls the listeners there are now, in order; one added or removed by a listener takes effect at the next raise.</summary>
    public void Raise()
    {
        Action[] called;
        lock (gate)
        {
            called = new Action[slots.Count - holes];
            var n = 0;
            foreach (var listener in slots)
            {
                if (listener is not null)
                {
                    called[n++] = listener;
                }
            }
        }
        foreach (var listener in called)
        {
            listener();
        }
    }

    private void Pack()
    {
        slots.RemoveAll(listener => listener is null);
        holes = 0;
        foreach (var at in places.Values)
        {
            at.Clear();
        }
        for (var i = 0; i < slots.Count; i++)
        {
            places[slots[i]!].Add(i);
        }
    }
}
