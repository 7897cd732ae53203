/*
 * Checks a group that spaces its elements along z, with newer ones in front at lower values. The
 * tests add and remove elements and then read world positions, parents and the recorded add and
 * remove events. The constructor sets a spacing of 0.1 and subscribes to the events before a test
 * adds anything, so the log is complete.
 */
using Engine;
using Engine.Testing;
using PimoUtils;

namespace Pimo.Tests.Utils;

[Collection(EngineCollection.Name)]
public sealed class DepthGroupTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// Created after the scope because field initializers run in textual order, and the object
    /// needs the scope's engine.
    /// </summary>
    private readonly DepthGroup _group = new SceneObject("group").AddComponent<DepthGroup>();
    private readonly List<string> _events = [];

    public DepthGroupTests()
    {
        _group.Spacing = 0.1f;
        _group.OnAddElement += (_, e) => _events.Add($"add {e.Transform.name}");
        _group.OnRemoveElement += (_, e) => _events.Add($"remove {e.Transform.name}");
    }

    public void Dispose() => _scope.Dispose();

    private static DepthGroupElement Element(string name) => new SceneObject(name).AddComponent<DepthGroupElement>();

    private static float Z(IDepthGroupElement e) => e.Transform.position.z;

    [Fact]
    public void Elements_stack_in_front_of_each_other_and_follow_where_the_front_is_now()
    {
        var (a, b, c) = (Element("a"), Element("b"), Element("c"));
        _group.AddElement(a);
        _group.AddElement(b);
        _group.AddElement(c);
        // Rounded because steps of 0.1 are not exact in floating point.
        Assert.Equal([0f, -0.1f, -0.2f], new[] { Z(a), Z(b), Z(c) }.Select(z => MathF.Round(z, 5)));
        // The next position is measured from where the front element is now: -1 - 0.1 = -1.1, not
        // the -0.3 that counting elements would give.
        c.transform.position = new Vector3(0f, 0f, -1f);
        var d = Element("d");
        _group.AddElement(d);
        Assert.Equal(-1.1f, Z(d), 5);
        Assert.Same(d, _group.LastElement);
    }

    /// <summary>
    /// With compaction, "c" moves up from -0.2 to -0.1 and the next element goes to -0.2. Without
    /// it the gap stays, "c" keeps -0.2 and the next goes to -0.3.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0f, -0.1f }, -0.2f)]
    [InlineData(false, new[] { 0f, -0.2f }, -0.3f)]
    public void Removing_the_middle_element_with_and_without_compaction(bool compact, float[] left, float next)
    {
        _group.CompactOnRemove = compact;
        var (a, b, c) = (Element("a"), Element("b"), Element("c"));
        _group.AddElement(a);
        _group.AddElement(b);
        _group.AddElement(c);
        _group.RemoveElement(b);
        Assert.Null(b.DepthGroup);
        Assert.Equal(left, new[] { Z(a), Z(c) }.Select(z => MathF.Round(z, 5)));
        var d = Element("d");
        _group.AddElement(d);
        Assert.Equal(next, Z(d), 5);
    }

    [Fact]
    public void Adding_a_member_again_moves_it_to_the_front_and_removing_a_stranger_does_nothing()
    {
        var (a, b) = (Element("a"), Element("b"));
        _group.AddElement(a);
        _group.AddElement(b);
        _group.AddElement(a);
        Assert.Same(a, _group.LastElement);
        _group.RemoveElement(Element("stranger"));
        // Adding a member again raises a remove and then an add, so listeners see a balanced pair.
        // The stranger raises no event.
        Assert.Equal(["add a", "add b", "remove a", "add a"], _events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_container_changes_its_elements_parents(bool container)
    {
        _group.IsElementContainer = container;
        var home = new SceneObject("home");
        var a = Element("a");
        a.transform.SetParent(home.transform);
        a.transform.position = new Vector3(3f, 4f, 0f);
        _group.AddElement(a);
        Assert.Same(container ? _group.transform : home.transform, a.transform.parent);
        _group.RemoveElement(a);
        // A container leaves a removed element without a parent; it does not give it back to the
        // parent it had before. The world position survives both changes of parent.
        Assert.Same(container ? null : home.transform, a.transform.parent);
        Assert.Equal(3f, a.transform.position.x, 5);
    }
}
