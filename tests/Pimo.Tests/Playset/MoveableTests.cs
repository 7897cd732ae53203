/*
 * Exercises moving bodies: positions and velocities in world and parent space, the events they
 * raise, and the components that drive them. Tests build a small hierarchy with Body, attach
 * listeners that append to a list, then compare that list with the expected calls in order. Here
 * bodies move when told to by a direct call, with no frames run, so results can be read straight
 * after it. The engine scope is created per test and disposed after it, so scene objects must be
 * made inside a test.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;

namespace Pimo.Tests.Playset;

[Collection(EngineCollection.Name)]
public sealed class MoveableTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The parent is set without keeping the world place, and the local position is written
    /// afterwards, so the given point is in the parent's space. The depth of 0.5 lets a test see
    /// whether a planar move disturbs z.
    /// </summary>
    private static Moveable Body(string name, Transform? parent = null, Vector2 at = default)
    {
        var so = new SceneObject(name);
        if (parent != null) so.transform.SetParent(parent, false);
        so.transform.localPosition = new Vector3(at.x, at.y, 0.5f);
        return so.AddComponent<Moveable>();
    }

    /// <summary>
    /// Compares by distance because turned and scaled parents bring in float rounding that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Under_a_turned_parent_a_world_velocity_is_kept_in_the_parents_space_and_steps_in_world_space()
    {
        var parent = new SceneObject("Parent");
        parent.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var body = Body("Body", parent.transform);
        body.Velocity = new Vector2(1f, 0f);
        // Undoing the parent's quarter turn takes world (1, 0) to local (0, -1), while the step
        // taken below still goes along world x.
        Near(new Vector2(0f, -1f), body.LocalVelocity);
        Vector2 before = body.Position;
        body.ApplyVelocity();
        Near(new Vector2(1f, 0f), body.Position - before);
        Assert.Equal(0.5f, body.transform.localPosition.z);
    }

    [Fact]
    public void Under_a_scaled_parent_a_world_move_is_half_as_far_locally()
    {
        var parent = new SceneObject("Parent");
        parent.transform.localScale = new Vector3(2f, 2f, 1f);
        var body = Body("Body", parent.transform);
        // Reads the world position, adds 2 and writes it back; the parent's scale of 2 turns that
        // into 1 local unit.
        body.Position += new Vector2(2f, 0f);
        Near(new Vector2(1f, 0f), body.LocalPosition);
    }

    [Fact]
    public void Changes_below_the_tolerance_move_silently_and_children_hear_their_parents_moves()
    {
        var parent = Body("Parent");
        var child = Body("Child", parent.transform);
        var heard = new List<string>();
        parent.OnDidMove += (m, w) => heard.Add($"{m.sceneObject.name} {w.x:0.#}");
        child.OnDidMove += (m, w) => heard.Add($"{m.sceneObject.name} {w.x:0.#}");
        parent.OnDidAccelerate += (m, w) => heard.Add($"accelerated {w.x:0.#}");

        // The tiny move is still stored in full, as the exact comparison of x shows. Only the
        // notice is held back.
        parent.Move(new Vector2(5e-6f, 0f));
        Assert.Empty(heard);
        Assert.Equal(5e-6f, parent.LocalPosition.x);
        parent.Move(new Vector2(2f, 0f));
        parent.Velocity = new Vector2(3f, 0f);
        // Setting the same velocity again is no change, so a single acceleration is heard.
        parent.Velocity = new Vector2(3f, 0f);
        Assert.Equal(["Parent 2", "Child 2", "accelerated 3"], heard);
        // The child heard a world move of 2 although its own local position never changed: the
        // notice passes down from the parent.
        Assert.Equal(Vector2.zero, child.LocalPosition);

        heard.Clear();
        // A disabled body drops out of the parent's notices, though its transform is still carried
        // along.
        child.enabled = false;
        parent.Move(new Vector2(1f, 0f));
        Assert.Equal(["Parent 1"], heard);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_place_and_tells_the_body_and_every_body_below_it()
    {
        var a = Body("A", at: new Vector2(1f, 1f));
        var b = Body("B", at: new Vector2(-3f, 0f));
        var body = Body("Body", a.transform, new Vector2(1f, 0f));
        var below = Body("Below", body.transform);
        var heard = new List<string>();
        body.OnDidMoveInHierarchy += (m, root) => heard.Add($"{m.sceneObject.name}/{root.sceneObject.name}");
        below.OnDidMoveInHierarchy += (m, root) => heard.Add($"{m.sceneObject.name}/{root.sceneObject.name}");

        // Setting the parent it already has counts as no change and raises nothing.
        body.SetParent(a.transform);
        Assert.Empty(heard);
        body.SetParent(b.transform);
        Assert.Equal(["Body/Body", "Below/Body"], heard);
        // Under A at (1, 1) the local (1, 0) lies at world (2, 1), and it must still lie there
        // under B, which sits at (-3, 0).
        Near(new Vector2(2f, 1f), body.Position);
        Assert.Same(b, body.MoveableParent);
        Assert.DoesNotContain(body, a.MoveableChildren);
        Assert.Contains(body, b.MoveableChildren);
    }

    [Fact]
    public void A_listener_that_switches_off_a_sibling_body_mid_notice_neither_breaks_the_notice_nor_reaches_the_sibling()
    {
        var parent = Body("Parent");
        var children = Enumerable.Range(0, 4).Select(i => Body("Child" + i, parent.transform)).ToArray();
        var heard = new List<string>();
        // Whichever child is told first disables the other three while the parent is still going
        // through its children. One entry in the list means the notice finished and checked that a
        // child was enabled before telling it.
        foreach (var child in children)
        {
            child.OnDidMove += (m, _) =>
            {
                heard.Add(m.sceneObject.name);
                foreach (var other in children)
                    if (other != m) other.enabled = false;
            };
        }
        parent.Move(new Vector2(1f, 0f));
        Assert.Single(heard);
    }

    [Fact]
    public void The_kinematic_dispatcher_reports_changes_of_the_implied_velocity_only()
    {
        var body = Body("Body");
        var heard = new List<Vector2>();
        body.OnDidAccelerate += (_, w) => heard.Add(w);
        var dispatcher = body.sceneObject.AddComponent<KinematicAccelerationDispatcher>();
        dispatcher.Moveable = body;
        dispatcher.OutputScale = 2f;
        // Starting from 0, the positions 1, 3 and 5 imply velocities 1, 2 and 2. The changes are
        // 1, 1 and 0, so two reports of 1 × the output scale of 2 are made and the last step is
        // silent.
        dispatcher.Position = new Vector2(1f, 0f);
        dispatcher.Position = new Vector2(3f, 0f);
        dispatcher.Position = new Vector2(5f, 0f);
        Assert.Equal([new Vector2(2f, 0f), new Vector2(2f, 0f)], heard);
        // The dispatcher raises the body's event without moving it or giving it velocity.
        Assert.Equal(Vector2.zero, body.Position);
        Assert.Equal(Vector2.zero, body.Velocity);
    }

    private sealed class Item(Moveable body) : IMoveable
    {
        public Moveable? Moveable => body;
    }

    [Fact]
    public void The_dropper_adds_gravity_and_steps_and_forces_go_through_mass_and_routing()
    {
        var body = Body("Body");
        var dropper = body.sceneObject.AddComponent<Dropper>();
        dropper.GravityAmount = 0.5f;
        // Gravity is added to the velocity before the step, so the first call already moves the
        // body by 0.5. The second brings the velocity to -1 and the position to -0.5 - 1 = -1.5.
        dropper.ApplyDropper(new Item(body));
        Assert.Equal((new Vector2(0f, -0.5f), new Vector2(0f, -0.5f)), (body.Velocity, body.Position));
        dropper.ApplyDropper(new Item(body));
        Assert.Equal((new Vector2(0f, -1f), new Vector2(0f, -1.5f)), (body.Velocity, body.Position));
        // A missing item must be accepted without throwing.
        dropper.ApplyDropper(null);

        var applier = body.sceneObject.AddComponent<MoveableForceApplier>();
        applier.Moveable = body;
        var routing = body.sceneObject.AddComponent<ForceRouting>();
        routing.Target = applier;
        routing.ForceScale = 3f;
        routing.ApplyForce(new Vector2(1f, 1f));
        Assert.Equal(new Vector2(0f, -1f), body.Velocity); // a mass of 0 takes no force
        applier.Mass = 2f;
        // The force is scaled by 3 and divided by the mass of 2, adding (1.5, 1.5) to the velocity
        // of (0, -1) left by the dropper.
        routing.ApplyForce(new Vector2(1f, 1f));
        Assert.Equal(new Vector2(1.5f, 0.5f), body.Velocity);
    }
}
