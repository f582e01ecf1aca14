/*
 * Covers the linked pool, the scene object pool built on the same node links, and the capped array
 * pool. The size limit of the linked pools is static, so the class notes it before each test and
 * puts it back in Dispose; a test may then lower it without affecting later ones. The two private
 * types at the end are the smallest nodes the pools accept, one plain and one a scene component.
 */
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Scripts.Utilities;

namespace Norvane.Tests.Game;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// Read when the test instance is made, before a test body can change the static limit.
    /// </summary>
    private readonly int maxPoolSize = LinkedPool.MaxPoolSize;

    public void Dispose()
    {
        LinkedPool.SetMaxPoolSize(maxPoolSize);
        engine.Dispose();
    }

    [Fact]
    public void LinkedPoolPopsTheLastPushedAndUnlinksIt()
    {
        var pool = new LinkedPool<Node>();
        Assert.False(pool.TryPop(out var none));
        Assert.Null(none);

        Node a = new(), b = new();
        Assert.True(pool.TryPush(a));
        Assert.True(pool.TryPush(b));
        Assert.Equal(2, pool.Size);

        // Last in, first out: b was pushed after a, so it comes out first, and its link to a is
        // cleared on the way.
        Assert.True(pool.TryPop(out var first));
        Assert.Same(b, first);
        Assert.Null(first.NextNode);
        Assert.True(pool.TryPop(out var second));
        Assert.Same(a, second);
        Assert.Equal(0, pool.Size);
        Assert.False(pool.TryPop(out _));
    }

    [Fact]
    public void LinkedPoolAtTheLimitRefusesAndStaysAsItWas()
    {
        LinkedPool.SetMaxPoolSize(2);
        var pool = new LinkedPool<Node>();
        Node a = new(), b = new(), c = new();
        pool.TryPush(a);
        pool.TryPush(b);

        // With a limit of 2, a and b fill the pool. The refused c must not be linked to b, or it
        // would hold a chain it does not belong to. One pop brings the size to 1, and c then fits.
        Assert.False(pool.TryPush(c));
        Assert.Null(c.NextNode);
        Assert.Equal(2, pool.Size);
        Assert.True(pool.TryPop(out var top));
        Assert.Same(b, top);
        Assert.True(pool.TryPush(c));
    }

    /// <summary>
    /// Only whole numbers are taken, and a negative one passes through unchanged. Missing, empty,
    /// fractional or wordy text means no practical limit.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData(null, int.MaxValue)]
    [InlineData("", int.MaxValue)]
    [InlineData("1.5", int.MaxValue)]
    [InlineData("many", int.MaxValue)]
    public void PoolLimitFromTheEnvironment(string? value, int expected) =>
        Assert.Equal(expected, LinkedPool.ParseMaxPoolSize(value));

    [Fact]
    public void SizeRegistryReadsCurrentCountsAndFreesItsLockWhenAWalkIsAbandoned()
    {
        var count = 3;
        LinkedPool.RegisterSizeGetter(typeof(Node), () => -1);
        // The later getter for a type is the one that answers. It runs when the info is walked, so
        // info taken at count 3 still reports 5.
        LinkedPool.RegisterSizeGetter(typeof(Node), () => count);
        var info = LinkedPool.GetCacheSizeInfo();
        count = 5;
        Assert.Contains((typeof(Node), 5), info);

        foreach (var _ in LinkedPool.GetCacheSizeInfo())
        {
            // Leaving the foreach disposes its enumerator, which is what releases the registry.
            break;
        }
        // Another thread can register only once the abandoned walk gave the registry back.
        var other = new Thread(() => LinkedPool.RegisterSizeGetter(typeof(PooledMarker), () => 0));
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void SceneObjectPoolMakesReusesAndRenamesActiveObjects()
    {
        var pool = new LinkedSceneObjectPool<PooledMarker>();
        var made = pool.Pop("Host");
        Assert.Equal("Host", made.GameObject.Name);
        Assert.True(made.GameObject.ActiveSelf);
        Assert.Same(made.GameObject, GameObject.Find("Host"));

        Assert.True(pool.TryPush(made));
        Assert.False(made.GameObject.ActiveSelf);
        Assert.Equal(1, pool.Size);

        var again = pool.Pop("Other");
        Assert.Same(made, again);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.Equal("Other", again.GameObject.Name);

        pool.TryPush(again);
        // An empty name leaves the object's previous name in place.
        Assert.Equal("Other", pool.Pop("").GameObject.Name);
    }

    [Fact]
    public void SceneObjectPoolSkipsDestroyedObjectsAndKeepsRefusedOnesInactive()
    {
        var pool = new LinkedSceneObjectPool<PooledMarker>();
        var kept = pool.Pop("Kept");
        var lost = pool.Pop("Lost");
        pool.TryPush(kept);
        pool.TryPush(lost);
        // The destroyed object lies on top, as it was pushed last. Pop drops it and goes on to the
        // kept one, which takes the size from 2 to 0.
        EngineObject.Destroy(lost.GameObject);

        Assert.Same(kept, pool.Pop("Kept"));
        Assert.Equal(0, pool.Size);

        // A limit of 0 refuses every push, yet the object is still switched off, so a refused
        // object does not stay active in the scene.
        LinkedPool.SetMaxPoolSize(0);
        Assert.False(pool.TryPush(kept));
        Assert.False(kept.GameObject.ActiveSelf);
        Assert.Equal(0, pool.Size);
    }

    [Fact]
    public void ClearingTheSceneObjectPoolDestroysThePooledComponents()
    {
        var pool = new LinkedSceneObjectPool<PooledMarker>();
        var a = pool.Pop("A");
        var b = pool.Pop("B");
        pool.TryPush(a);
        pool.TryPush(b);

        pool.Clear();

        Assert.Equal(0, pool.Size);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        // Clearing destroyed a, so the pool has to make a new object.
        Assert.NotSame(a, pool.Pop("A"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void NoLengthRentsTheSharedEmptyArray(int length) =>
        Assert.Same(Array.Empty<int>(), CappedArrayPool<int>.Shared8Limit.Rent(length));

    [Fact]
    public void ArraysLongerThanTheCapAreFreshAndReturnIgnoresThem()
    {
        var pool = CappedArrayPool<int>.Shared8Limit;
        // One past the cap of 8. Return neither clears the array, so the 7 stays, nor keeps it for
        // the next rent.
        var big = pool.Rent(9);
        Assert.Equal(9, big.Length);
        big[0] = 7;
        pool.Return(big);
        Assert.Equal(7, big[0]);
        Assert.NotSame(big, pool.Rent(9));
    }

    [Fact]
    public void RentsOfOneLengthGrowPastTheFirstSlotsAndComeBackInReverse()
    {
        var pool = new CappedArrayPool<string>(4);
        var rented = Enumerable.Range(0, 5).Select(_ => pool.Rent(3)).ToList();
        Assert.All(rented, a => Assert.Equal(3, a.Length));
        Assert.Equal(5, rented.Distinct().Count());

        // Return clears the array, so "x" becomes null, and steps back one slot, so the next rent
        // of length 3 gets the same array again.
        rented[4][1] = "x";
        pool.Return(rented[4]);
        Assert.Null(rented[4][1]);
        Assert.Same(rented[4], pool.Rent(3));
        Assert.NotSame(rented[0], pool.Rent(1));
    }

    [Fact]
    public void ReturningMoreThanWasRentedKeepsTheCursorAtTheFirstSlot()
    {
        var pool = new CappedArrayPool<int>(2);
        var first = pool.Rent(2);
        pool.Return(first);
        // The first return already brought the cursor back to slot 0. The extra returns must not
        // push it below that, and the next two rents must still give two different arrays.
        pool.Return(first);
        pool.Return(new int[2]);

        Assert.Same(first, pool.Rent(2));
        Assert.NotSame(first, pool.Rent(2));
    }

    private sealed class Node : ILinkedPoolNode<Node>
    {
        private Node? next;

        /// <summary>
        /// Returning a reference lets the pool write the link straight into the node.
        /// </summary>
        public ref Node? NextNode => ref next;
    }

    private sealed class PooledMarker : Behaviour, ILinkedPoolNode<PooledMarker>
    {
        private PooledMarker? next;

        public ref PooledMarker? NextNode => ref next;
    }
}
