/*
 * Holds ListenerList to the behaviour of a plain C# event: the call order, which copy a removal
 * takes, and what a raise sees when the list changes during it. Listeners write into a captured
 * list or sum, and that record is compared after Raise. The first test runs the same steps on a
 * real multicast delegate, which checks the expected text itself.
 */
using Norvane.Engine.Core;

namespace Norvane.Tests.Engine;

public sealed class ListenerListTests
{
    // Each step: "+x" adds listener x, "-x" removes it; the raise then calls the letters in this order.
    [Theory]
    [InlineData("+a +b +c", "abc")]
    [InlineData("+a +b +a", "aba")]
    [InlineData("+a +b +a -a", "ab")]
    [InlineData("+a +b -a +a", "ba")]
    [InlineData("-a +b -c", "b")]
    [InlineData("+a -a -a", "")]
    public void Listeners_are_called_in_the_order_they_joined_as_an_event_calls_them(string steps, string expected)
    {
        var called = new List<char>();
        var byName = new Dictionary<char, Action>();
        // One delegate is kept per letter, because each lambda made here has its own closure: a
        // second one for the same letter would not equal the one added, and a removal would find
        // nothing.
        Action Listener(char name) => byName.TryGetValue(name, out var known) ? known : byName[name] = () => called.Add(name);
        var list = new ListenerList();
        Action? plain = null;

        foreach (var step in steps.Split(' '))
        {
            var listener = Listener(step[1]);
            if (step[0] == '+')
            {
                list.Add(listener);
                plain += listener;
            }
            else
            {
                list.Remove(listener);
                plain -= listener;
            }
        }

        list.Raise();
        Assert.Equal(expected, new string(called.ToArray()));
        called.Clear();
        // The delegate is null once its last listener is gone, as after "+a -a -a".
        plain?.Invoke();
        Assert.Equal(expected, new string(called.ToArray()));
    }

    [Fact]
    public void Many_leaving_out_of_order_keep_the_others_in_order()
    {
        var called = new List<int>();
        var listeners = Enumerable.Range(0, 1000).Select(i => (Action)(() => called.Add(i))).ToArray();
        var list = new ListenerList();
        foreach (var listener in listeners)
        {
            list.Add(listener);
        }

        // Every third stays: enough removals for the slots to be packed on the way.
        for (var i = 0; i < listeners.Length; i++)
        {
            if (i % 3 != 0)
            {
                list.Remove(listeners[i]);
            }
        }
        // Listener 1 was removed above, so it joins again at the end: 334 multiples of three and
        // then 1, 335 in all.
        list.Add(listeners[1]);
        list.Raise();

        var expected = Enumerable.Range(0, 1000).Where(i => i % 3 == 0).Append(1).ToArray();
        Assert.Equal(expected, called);
        Assert.Equal(expected.Length, list.Count);
    }

    [Fact]
    public void A_listener_leaving_or_joining_during_a_raise_counts_from_the_next_raise()
    {
        var list = new ListenerList();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        list.Add(() =>
        {
            calls.Add("first");
            list.Remove(second);
            list.Add(late);
        });
        list.Add(second);

        list.Raise();
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        list.Raise();
        Assert.Equal(["first", "late"], calls);
        // The second raise ran the first listener again, which added late once more: first, late,
        // late.
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void Listeners_joining_from_several_threads_are_all_kept()
    {
        var list = new ListenerList();
        var sum = 0L;
        Parallel.For(0, 4000, i =>
        {
            Action listener = () => Interlocked.Add(ref sum, i);
            // Two adds and one removal leave each listener in once. A lost add or removal for any
            // i above 0 shifts the sum from 7,998,000.
            list.Add(listener);
            list.Add(listener);
            list.Remove(listener);
        });

        list.Raise();
        Assert.Equal(3999L * 4000 / 2, sum);
    }
}
