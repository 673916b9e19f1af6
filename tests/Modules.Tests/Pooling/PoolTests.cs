/*
 * Checks that the plain Pool hands out what was released last first and makes new objects when it
 * has none left.
 */
namespace Tallowind.Modules.Tests;

public sealed class PoolTests
{
    private sealed class Item;

    [Fact]
    public void A_pool_hands_out_its_preallocated_objects_last_first_then_new_ones_until_some_come_back()
    {
        var pool = new Pool<Item>(3);
        Item c = pool.GetObject(), b = pool.GetObject(), a = pool.GetObject();
        Item extra = pool.GetObject();
        // Item defines no equality of its own, so the set compares references and a count of 4
        // means four distinct objects.
        Assert.Equal(4, new HashSet<Item> { a, b, c, extra }.Count);

        pool.ReleaseObject(a);
        pool.ReleaseObject(extra);

        Assert.Same(extra, pool.GetObject());
        Assert.Same(a, pool.GetObject());
        Assert.DoesNotContain(pool.GetObject(), new[] { a, b, c, extra });
    }

    [Fact]
    public void A_pool_of_zero_or_fewer_starts_empty()
    {
        Assert.NotNull(new Pool<Item>(-2).GetObject());
    }
}
