/*
 * Tests the object pool's choice between handing out an idle item and creating a new one. The pool
 * works entirely through delegates for creating, activating and testing an item, and the tests
 * leave some out to pin down the behaviour without them.
 */
using Kestrune;

namespace Game.Tests.Api;

public class PoolTests
{
    sealed class Item(int id)
    {
        public int Id { get; } = id;
        public bool Busy;
        public int HandOuts;
    }

    /// <summary>
    /// The counter is captured by the Instantiate delegate, so each pool numbers its items from 0
    /// in creation order.
    /// </summary>
    static Pool<Item> Counting(bool withIsActive = true)
    {
        int next = 0;
        var pool = new Pool<Item> { Instantiate = () => new Item(next++), Activate = i => { i.Busy = true; i.HandOuts++; } };
        if (withIsActive) pool.IsActive = i => i.Busy;
        return pool;
    }

    [Fact]
    public void Get_WhileAllBusy_AppendsNewItems_ThenReusesOldestIdle()
    {
        var pool = Counting();
        var a = pool.Get()!;
        var b = pool.Get()!;
        var c = pool.Get()!;
        Assert.Equal([0, 1, 2], new[] { a.Id, b.Id, c.Id });
        // Item c is released before a, yet a comes back first: the search follows list order, not
        // the order of release.
        c.Busy = false;
        a.Busy = false;
        var again = pool.Get()!;
        Assert.Same(a, again);
        // Activate runs on each handout, for a new item and a reused one alike.
        Assert.Equal(2, again.HandOuts);
        Assert.Equal(3, pool.Items.Count);
        Assert.Equal([a, b], pool.GetActiveItems());
    }

    [Fact]
    public void Get_WithIsActiveAlwaysFalse_HoldsExactlyOneItem()
    {
        var pool = Counting();
        pool.IsActive = _ => false;
        var first = pool.Get();
        for (int i = 0; i < 5; i++) Assert.Same(first, pool.Get());
        Assert.Single(pool.Items);
    }

    [Fact]
    public void Get_WithoutIsActive_NeverReuses()
    {
        var pool = Counting(withIsActive: false);
        // The item is idle by its flag, but without IsActive the pool cannot tell and creates
        // another.
        pool.Get()!.Busy = false;
        pool.Get();
        Assert.Equal(2, pool.Items.Count);
    }

    [Fact]
    public void Get_WithoutInstantiate_ReturnsNullWhenNothingIsIdle()
    {
        var pool = new Pool<Item> { IsActive = i => i.Busy };
        Assert.Null(pool.Get());
    }
}
