using System.Buffers;
using System.Collections.Concurrent;

namespace Norvane.Scripts.Module.Event;

/// <summary>The synchronous publish/subscribe bus through which subsystems announce state changes.</summary>
public sealed class EventManager
{
    private readonly ConcurrentDictionary<int, List<Binding>> listeners = new();

    /// <summary>Adds a listener to an event; binding an equal listener twice to one id is an error.</summary>
    public void Bind(EventEnum eventEnum, Action<List<object>> listener) => Bind(eventEnum.ToEventId(), listener);

    /// <summary>Adds a listener to an event id; binding an equal listener twice to one id is an error.</summary>
    public void Bind(int id, Action<List<object>> listener)
    {
        var list = listeners.GetOrAdd(id, static _ => new List<Binding>());
        if (IndexOf(list, listener) >= 0)
        {
            throw new InvalidOperationException($"Can't bind duplicate callback, id: {id}");
        }
        list.Add(new Binding(listener));
    }

    /// <summary>Removes a listener from an event; what is not bound is ignored.</summary>
    public void Unbind(EventEnum eventEnum, Action<List<object>> listener) => Unbind(eventEnum.ToEventId(), listener);

    /// <summary>Removes a listener from an event id; what is not bound is ignored.</summary>
    public void Unbind(int id, Action<List<object>> listener)
    {
        if (!listeners.TryGetValue(id, out var list))
        {
            return;
        }
        var index = IndexOf(list, listener);
        if (index < 0)
        {
            return;
        }
        list[index].Unbound = true;
        list.RemoveAt(index);
    }

    /// <summary>Calls the event's listeners, last bound first, each with its own copy of the arguments.</summary>
    public void Fire(EventEnum eventEnum, params object[] args) => Fire(eventEnum.ToEventId(), args);

    /// <summary>Calls the id's listeners, last bound first, each with its own copy of the arguments.</summary>
    public void Fire(int id, params object[] args)
    {
        if (!listeners.TryGetValue(id, out var list) || list.Count == 0)
        {
            return;
        }
        // Walk a snapshot so listeners may bind and unbind on this id while it is dispatched:
        // one bound meanwhile waits for the next fire, one unbound before its turn is skipped.
        var count = list.Count;
        var snapshot = ArrayPool<Binding>.Shared.Rent(count);
        try
        {
            list.CopyTo(snapshot);
            for (var i = count - 1; i >= 0; i--)
            {
                var binding = snapshot[i];
                if (!binding.Unbound)
                {
                    binding.Listener(new List<object>(args));
                }
            }
        }
        finally
        {
            ArrayPool<Binding>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private static int IndexOf(List<Binding> list, Action<List<object>> listener)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Listener.Equals(listener))
            {
                return i;
            }
        }
        return -1;
    }

    // One binding of a listener; a rebind after an unbind is a new binding, so a dispatch
    // already under way does not call it.
    private sealed class Binding(Action<List<object>> listener)
    {
        public Action<List<object>> Listener { get; } = listener;

        public bool Unbound { get; set; }
    }
}
