/*
 * Checks how a DepthGroup stacks elements along z. The first element gets the group's own z and
 * later ones 0.25 less apiece, so the end of the list is the front. The group also writes itself
 * into the element's DepthGroup, through which adding an element elsewhere finds and leaves the
 * old group. No frames are run, since the calls take effect at once.
 */
using Engine;
using Engine.Testing;
using Quorvik.Utils;

namespace Pimo.Tests.Quorvik;

[Collection(EngineCollection.Name)]
public sealed class DepthGroupTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The smallest element a group can hold: a settable back reference, which the group maintains,
    /// and a transform to move.
    /// </summary>
    private sealed class Card : ScriptComponent, IDepthGroupElement
    {
        public DepthGroup? DepthGroup { get; set; }

        public Transform Transform => transform;
    }

    /// <summary>
    /// Cards start at z = 7, away from the depths the groups here hand out, so a correct z can only
    /// come from the group.
    /// </summary>
    private static Card NewCard(string name, float x = 1f) =>
        new SceneObject(name) { transform = { position = new Vector3(x, 2f, 7f) } }.AddComponent<Card>();

    private static DepthGroup Group(float back = 3f, bool container = false, bool compact = false)
    {
        var group = new SceneObject("group").AddComponent<DepthGroup>();
        group.transform.position = new Vector3(0f, 0f, back);
        group.IsElementContainer = container;
        group.CompactOnRemove = compact;
        return group;
    }

    /// <summary>
    /// World z is read in list order and rounded, so float noise from parenting does not upset the
    /// exact comparison.
    /// </summary>
    private static float[] Depths(DepthGroup g) => g.Elements.Select(e => MathF.Round(e.Transform.position.z, 4)).ToArray();

    [Fact]
    public void Elements_are_added_front_to_back_and_re_adding_moves_one_to_the_front()
    {
        var group = Group();
        var (a, b, c) = (NewCard("a"), NewCard("b"), NewCard("c"));
        group.AddElement(a);
        Assert.Equal(3f, a.transform.position.z);
        Assert.Equal(new Vector2(1f, 2f), (Vector2)a.transform.position);
        group.AddElement(b);
        group.AddElement(c);
        Assert.Equal([3f, 2.75f, 2.5f], Depths(group));

        // Adding a member again takes it out and appends it. The new depth is one step in front of
        // c, 2.5 - 0.25, not one worked out from the count.
        group.AddElement(a);
        Assert.Equal([b, c, a], group.Elements.Cast<Card>());
        Assert.Equal(2.25f, a.transform.position.z);   // in front of c; the gap a left stays
        Assert.Same(group, a.DepthGroup);
    }

    [Theory]
    [InlineData(-3, new[] { "x", "a", "b" })]
    [InlineData(1, new[] { "a", "x", "b" })]
    [InlineData(9, new[] { "a", "b", "x" })]
    public void Inserting_clamps_the_index_and_gives_every_element_its_depth_again(int index, string[] order)
    {
        var group = Group();
        group.AddElement(NewCard("a"));
        group.AddElement(NewCard("b"));
        group.AddElement(NewCard("x"));
        // The third card is added and removed, so the insert meets a list that has already shrunk
        // to two. An index of 9 must then be clamped to 2, and -3 to 0.
        group.RemoveElement(group.Elements[2]);
        var x = NewCard("x");
        group.InsertElement(x, index);
        Assert.Equal(order, group.Elements.Select(e => e.Transform.name));
        // Inserting behind others would leave two elements at the same depth, so the stack is laid
        // out again from the group's z.
        Assert.Equal([3f, 2.75f, 2.5f], Depths(group));
    }

    [Fact]
    public void Removing_leaves_a_gap_unless_the_group_compacts_and_ignores_strangers()
    {
        foreach (var compact in new[] { false, true })
        {
            var group = Group(compact: compact);
            var cards = new[] { NewCard("a"), NewCard("b"), NewCard("c") };
            foreach (var card in cards) group.AddElement(card);
            group.RemoveElement(cards[1]);
            Assert.Null(cards[1].DepthGroup);
            // Without compacting, c stays at 2.5 and leaves a gap at 2.75; with it, c moves back
            // into that place.
            Assert.Equal(compact ? [3f, 2.75f] : [3f, 2.5f], Depths(group));

            var other = Group(10f);
            var stranger = NewCard("s");
            other.AddElement(stranger);
            // Removing an element of another group must do nothing; clearing its back reference
            // would cut it off from the group that still lists it.
            group.RemoveElement(stranger);
            Assert.Same(other, stranger.DepthGroup);
            Assert.Equal(2, group.Elements.Count);
        }
    }

    [Fact]
    public void A_container_group_adopts_its_elements_and_hands_them_to_its_own_parent()
    {
        var holder = new SceneObject("holder");
        var group = Group(container: true);
        group.transform.SetParent(holder.transform, true);
        var card = NewCard("a", 4f);
        // The card becomes a child of the group but keeps its world x of 4; only its depth
        // changes.
        group.AddElement(card);
        Assert.Same(group.transform, card.transform.parent);
        Assert.Equal(4f, card.transform.position.x, 1e-5f);

        // Moving to another group takes it out of the first.
        var other = Group(5f);
        // Leaving the container hands the card to holder. The new group is not a container, so it
        // sets the depth and leaves that parent in place.
        other.AddElement(card);
        Assert.Empty(group.Elements);
        Assert.Same(holder.transform, card.transform.parent);
        Assert.Equal(5f, card.transform.position.z);
        Assert.Equal(4f, card.transform.position.x, 1e-5f);
    }
}
