/*
 * Pins down the dispatch rules of the event bus: order of calls, separate argument lists,
 * duplicate and missing bindings, exceptions, and changes made while a Fire is running. Recorder
 * listeners append their name to calls, so the order can be compared directly, while Owner counts
 * its calls where the identity of a listener matters. The test framework builds a new instance per
 * test, so bus and calls start empty.
 */
using Norvane.Scripts.Module.Event;

namespace Norvane.Tests.Game;

public sealed class EventManagerTests
{
    private readonly EventManager bus = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// Each call returns a new delegate that equals no other, even for the same name. Keep the
    /// returned one if it has to be unbound later.
    /// </summary>
    private Action<List<object>> Recorder(string name) => _ => calls.Add(name);

    private sealed class Owner
    {
        public int Count { get; private set; }

        /// <summary>
        /// Two delegates made from this method on the same object are equal, so writing
        /// owner.OnEvent again names the same listener.
        /// </summary>
        public void OnEvent(List<object> args) => Count++;
    }

    [Fact]
    public void ListenersRunLastBoundFirstInBothIdForms()
    {
        bus.Bind(EventEnum.Stage_Loading, Recorder("A"));
        // Stage_Loading has the id 4, so the number and the enum value share one list of
        // listeners.
        bus.Bind(4, Recorder("B"));
        bus.Bind(EventEnum.Stage_Loading, Recorder("C"));

        bus.Fire(4);
        bus.Fire(EventEnum.Stage_Loading);

        Assert.Equal(new[] { "C", "B", "A", "C", "B", "A" }, calls);
        Assert.Equal(38, EventEnum.DialogueEnding_Disable.ToEventId());
    }

    [Fact]
    public void EachListenerGetsItsOwnArgumentList()
    {
        var received = new List<List<object>>();
        bus.Bind(1, args => received.Add(new List<object>(args)));
        // Bound last, so it runs first and spoils its own list by adding and removing items. The
        // listener bound before it must still receive "a" and 2.
        bus.Bind(1, args =>
        {
            received.Add(new List<object>(args));
            args.Add("extra");
            args.RemoveAt(0);
        });

        bus.Fire(1, "a", 2);

        Assert.Equal(2, received.Count);
        Assert.All(received, args => Assert.Equal(new object[] { "a", 2 }, args));
    }

    [Fact]
    public void DuplicateBindFailsAndChangesNothing()
    {
        var owner = new Owner();
        bus.Bind(EventEnum.Player_Skip_Begin, owner.OnEvent);

        var error = Assert.Throws<InvalidOperationException>(() => bus.Bind(EventEnum.Player_Skip_Begin, owner.OnEvent));
        Assert.Equal("Can't bind duplicate callback, id: 7", error.Message);

        // The same method on another id, or on another object, is a different listener.
        bus.Bind(EventEnum.Player_Skip_Stop, owner.OnEvent);
        var other = new Owner();
        bus.Bind(EventEnum.Player_Skip_Begin, other.OnEvent);

        bus.Fire(EventEnum.Player_Skip_Begin);
        bus.Fire(EventEnum.Player_Skip_Stop);
        // One call for each of the two ids; had the refused bind been kept, this would be 3.
        Assert.Equal(2, owner.Count);
        Assert.Equal(1, other.Count);
    }

    [Fact]
    public void FiringOrUnbindingWhatIsNotBoundDoesNothing()
    {
        var owner = new Owner();
        bus.Fire(EventEnum.Jump_Into_Branch, "x");
        bus.Unbind(EventEnum.Keep_The_Crown_Myself, owner.OnEvent);

        bus.Bind(EventEnum.Curtain_Fade_In, owner.OnEvent);
        // The same method on another object does not match, so the bound listener stays and the
        // next Fire counts. Only the later unbind with the right owner removes it.
        bus.Unbind(EventEnum.Curtain_Fade_In, new Owner().OnEvent);
        bus.Fire(EventEnum.Curtain_Fade_In);
        bus.Unbind(EventEnum.Curtain_Fade_In, owner.OnEvent);
        bus.Fire(EventEnum.Curtain_Fade_In);

        Assert.Equal(1, owner.Count);
    }

    [Fact]
    public void ListenerExceptionStopsTheDispatch()
    {
        bus.Bind(1, Recorder("A"));
        bus.Bind(1, _ => throw new InvalidOperationException("boom"));
        bus.Bind(1, Recorder("C"));

        Assert.Throws<InvalidOperationException>(() => bus.Fire(1));

        // C is bound last and runs first, then the throwing listener ends the dispatch, and A is
        // never reached.
        Assert.Equal(new[] { "C" }, calls);
    }

    [Fact]
    public void NestedFireIsDispatchedBeforeTheOuterGoesOn()
    {
        bus.Bind(1, Recorder("outer A"));
        bus.Bind(1, _ =>
        {
            calls.Add("outer B");
            bus.Fire(2);
        });
        bus.Bind(2, Recorder("inner"));

        bus.Fire(1);

        Assert.Equal(new[] { "outer B", "inner", "outer A" }, calls);
    }

    /// <summary>
    /// In the fourth row B unbinds D and C, which have already run, so this dispatch is complete
    /// and only the next shrinks to B and A. In the second row C unbinds B before its turn, so B is
    /// skipped at once.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> UnbindDuringDispatch => new()
    {
        // caller, listeners it unbinds, this dispatch, the next one; bound A, B, C, D (called D, C, B, A)
        { "C", new[] { "C" }, new[] { "D", "C", "B", "A" }, new[] { "D", "B", "A" } },
        { "C", new[] { "B" }, new[] { "D", "C", "A" }, new[] { "D", "C", "A" } },
        { "D", new[] { "A", "B" }, new[] { "D", "C" }, new[] { "D", "C" } },
        { "B", new[] { "D", "C" }, new[] { "D", "C", "B", "A" }, new[] { "B", "A" } },
        { "C", new[] { "A", "B", "C", "D" }, new[] { "D", "C" }, Array.Empty<string>() },
        { "A", new[] { "A", "B", "C", "D" }, new[] { "D", "C", "B", "A" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(UnbindDuringDispatch))]
    public void UnbindingDuringDispatchSkipsOnlyListenersNotYetCalled(string caller, string[] unbound, string[] first, string[] second)
    {
        var listeners = new Dictionary<string, Action<List<object>>>();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            listeners[name] = name == caller
                ? _ =>
                {
                    calls.Add(name);
                    foreach (var other in unbound)
                    {
                        // Looked up when the event fires, by which time all four are in the
                        // dictionary; the caller can thus unbind listeners that were bound after
                        // it.
                        bus.Unbind(1, listeners[other]);
                    }
                }
                : Recorder(name);
            bus.Bind(1, listeners[name]);
        }

        bus.Fire(1);
        Assert.Equal(first, calls);

        calls.Clear();
        bus.Fire(1);
        Assert.Equal(second, calls);
    }

    [Fact]
    public void ListenerBoundDuringDispatchWaitsForTheNextFire()
    {
        var a = Recorder("A");
        var b = Recorder("B");
        // Lets the bindings change in the first Fire only; binding b again in the second would
        // throw as a duplicate.
        var bound = false;
        bus.Bind(1, a);
        bus.Bind(1, _ =>
        {
            calls.Add("C");
            if (!bound)
            {
                bound = true;
                bus.Bind(1, b);
                // A rebound while the dispatch runs counts as bound during it.
                bus.Unbind(1, a);
                bus.Bind(1, a);
            }
        });

        bus.Fire(1);
        Assert.Equal(new[] { "C" }, calls);

        calls.Clear();
        bus.Fire(1);
        // Unbinding and binding A again moved it to the end, so the bound order is now C, B, A and
        // the calls run the other way round.
        Assert.Equal(new[] { "A", "B", "C" }, calls);
    }
}
