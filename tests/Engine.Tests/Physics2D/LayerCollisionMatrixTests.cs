/*
 * Checks that LayerCollisionMatrix keeps ignored layer pairs symmetric, turns them into collision
 * masks and refuses layer numbers outside 0 to 31. Each test builds its own matrix, so the cases
 * share no state and can run in any order.
 */
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public class LayerCollisionMatrixTests
{
    [Theory]
    [InlineData(2, 5)]
    [InlineData(5, 2)]
    [InlineData(0, 31)]
    [InlineData(31, 31)]
    [InlineData(7, 7)]
    public void Ignoring_a_pair_holds_in_both_orders_and_touches_no_other_pair(int a, int b)
    {
        var m = new LayerCollisionMatrix();
        m.SetIgnore(a, b, true);

        for (var x = 0; x < 32; x++)
            for (var y = 0; y < 32; y++)
            {
                var expected = (x == a && y == b) || (x == b && y == a);
                Assert.Equal(expected, m.GetIgnore(x, y));
            }

        m.SetIgnore(b, a, false);
        Assert.False(m.GetIgnore(a, b));
    }

    [Fact]
    public void Collision_mask_of_a_layer_lists_the_layers_it_meets()
    {
        var m = new LayerCollisionMatrix();
        m.SetIgnore(3, 31, true);
        m.SetIgnore(3, 0, true);

        // Ignoring 31 and 0 clears those two bits of an all-ones mask, giving 0x7FFFFFFE; seen
        // from layer 31 only bit 3 is cleared.
        Assert.Equal(unchecked((int)0x7FFFFFFEu), m.GetCollisionMask(3));
        Assert.Equal(unchecked((int)0xFFFFFFF7u), m.GetCollisionMask(31));

        // Set bits are the layers still met, so 1 << 4 leaves layer 4 meeting only itself, and
        // layer 0 sees that change from its own side.
        m.SetCollisionMask(4, 1 << 4);
        Assert.False(m.GetIgnore(4, 4));
        Assert.True(m.GetIgnore(4, 5));
        Assert.True(m.GetIgnore(0, 4));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    [InlineData(40, 1)]
    public void Layers_outside_0_to_31_are_refused(int a, int b)
    {
        var m = new LayerCollisionMatrix();
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetIgnore(a, b, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetIgnore(a, b));
    }
}
