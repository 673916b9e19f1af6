/*
 * Checks the layer-mask test on bits at and beyond the 32-bit range, and the random pick on arrays
 * and lists.
 */
using Tallowind.Platform;

namespace Tallowind.Framework.Tests;

public sealed class ExtensionMethodsTests
{
    [Theory]
    [InlineData(0b1, 0, true)]
    [InlineData(0b1, 1, false)]
    [InlineData(0b1, 32, true)]   // layers are taken modulo 32
    [InlineData(0b1, 64, true)]
    [InlineData(0b10, 33, true)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(int.MinValue, -1, true)] // -1 keeps its five low bits: 31
    [InlineData(-1, 17, true)]    // every layer
    [InlineData(0, 0, false)]
    public void ContainsLayer_tests_the_bit_of_the_layer_modulo_32(int mask, int layer, bool expected) =>
        Assert.Equal(expected, ExtensionMethods.ContainsLayer(mask, layer));

    [Fact]
    public void Random_draws_every_element_of_a_collection_and_refuses_an_empty_one()
    {
        // A fixed seed makes the draws repeat from run to run. With 200 draws from three elements,
        // missing one is practically impossible, and the two collections share no value, so one
        // set proves both overloads.
        SharedRandom.Seed(7);
        Assert.Equal("only", new[] { "only" }.Random());
        int[] array = [10, 20, 30];
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(array.Random());
        var list = new List<int> { 1, 2, 3 };
        for (int i = 0; i < 200; i++) seen.Add(list.Random());
        Assert.Equal([1, 2, 3, 10, 20, 30], seen.Order());
        Assert.Throws<ArgumentException>(() => Array.Empty<int>().Random());
        Assert.Throws<ArgumentException>(() => new List<int>().Random());
    }
}
