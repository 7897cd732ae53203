/*
 * Checks how the 2D joints behave by building small scenes, running the engine's host for a set
 * time and comparing positions, angles and speeds with values worked out by hand. A test makes its
 * bodies through the shared Body helper, adds a joint, and reads the result after RunSeconds or
 * RunFrames, so a setting takes part in the simulation from the next run onwards. The engine scope
 * is created with the test object and disposed after it. Expected values carry tolerances because
 * the solver works in steps. Where a joint breaks, a small recording component passes the engine's
 * callback back to the test.
 */
using Engine.Physics2D;
using Engine.Testing;

namespace Engine.Tests.Physics2D;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because scene
/// objects are made without naming the scope and gravity is set through a static member.
/// </summary>
[Collection(EngineCollection.Name)]
public class JointsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory case, so this
    /// initializer runs before any body is made and no case sees the objects of another through it.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Colliders are optional: a radius of 0 leaves out the circle and a null size leaves out the
    /// box. They are added before the rigidbody, so the shape is already there when the body is
    /// made.
    /// </summary>
    private static Rigidbody2D Body(string name, Vector3 at, Transform? parent = null, float radius = 0f, Vector2? box = null)
    {
        var o = new SceneObject(name);
        // The parent comes before the position, so the world position assigned next is final: a
        // wheel asked for at (-1, 0.5) under a chassis at (0, 1) stands at (-1, 0.5) in the world,
        // half a unit below its parent's centre.
        if (parent is not null) o.transform.SetParent(parent, false);
        o.transform.position = at;
        if (radius > 0f) o.AddComponent<CircleCollider2D>().radius = radius;
        if (box is { } size) o.AddComponent<BoxCollider2D>().size = size;
        return o.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// The ground is an edge along y = 0 with no rigidbody of its own. It runs on to x = 200, which
    /// leaves room for a truck that is driven off or put down at x = 50.
    /// </summary>
    private static void FlatGround()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-50f, 0f), new(200f, 0f)];
    }

    [Theory]
    [InlineData(360f)]
    [InlineData(-180f)]
    public void A_hinge_motor_brings_the_wheel_to_its_speed_in_degrees_per_second(float speed)
    {
        var wheel = Body("wheel", new Vector3(0f, 5f, 0f), radius: 0.5f);
        // Without gravity the motor alone sets the spin. No connected body is given, so the hinge
        // ties the wheel to the world, and the joint speed equals the wheel's own angular
        // velocity.
        wheel.gravityScale = 0f;
        var hinge = wheel.sceneObject.AddComponent<HingeJoint2D>();
        hinge.useMotor = true;
        hinge.motor = new JointMotor2D { motorSpeed = speed, maxMotorTorque = 1000f };

        _scope.host.RunSeconds(1f);

        Assert.Equal(speed, wheel.angularVelocity, 0.5f);
        Assert.Equal(speed, hinge.jointSpeed, 0.5f);
        Assert.Equal(new Vector2(0f, 5f), wheel.position); // pinned to the world where it was made
    }

    [Fact]
    public void A_clockwise_hinge_motor_drives_a_two_wheeled_body_forward()
    {
        FlatGround();
        // The chassis box spans y 0.75 to 1.25 and the wheels reach up to y = 1, so the shapes
        // overlap. That works because joined bodies do not collide unless enableCollision is set.
        var chassis = Body("truck", new Vector3(0f, 1f, 0f), box: new Vector2(3f, 0.5f));
        chassis.mass = 2f;
        var wheels = new List<HingeJoint2D>();
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = Body(x < 0 ? "rear" : "front", new Vector3(x, 0.5f, 0f), chassis.transform, radius: 0.5f);
            var hinge = wheel.sceneObject.AddComponent<HingeJoint2D>();
            hinge.connectedBody = chassis;
            hinge.useMotor = true;
            // A negative speed is clockwise, which rolls a wheel standing on the ground towards
            // positive x.
            hinge.motor = new JointMotor2D { motorSpeed = -360f, maxMotorTorque = 100f };
            wheels.Add(hinge);
        }

        _scope.host.RunSeconds(2f);

        // One turn a second on wheels of radius 0.5 is about pi units a second.
        Assert.True(chassis.position.x > 3f, $"the truck got to x = {chassis.position.x}");
        Assert.InRange(chassis.velocity.x, 2.5f, 3.4f);
        Assert.All(wheels, h => Assert.Equal(-360f, h.jointSpeed, 5f));
        // Driving the wheels pushes back on the chassis through the hinges; two wheels on the
        // ground must keep it level within 5 degrees.
        Assert.Equal(0f, chassis.rotation, 5f);
    }

    [Fact]
    public void A_wheel_joint_carries_its_wheel_on_a_vertical_spring_and_drives_it()
    {
        FlatGround();
        var chassis = Body("car", new Vector3(0f, 1.2f, 0f), box: new Vector2(3f, 0.4f));
        var joints = new List<WheelJoint2D>();
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = Body("wheel", new Vector3(x, 0.5f, 0f), radius: 0.5f);
            // Here the joint sits on the chassis and the wheel is the connected body, the reverse
            // of the hinged truck, and the wheels are not children of the chassis.
            var joint = chassis.sceneObject.AddComponent<WheelJoint2D>();
            // The anchor is in the chassis's space: 1.2 - 0.7 = 0.5, the height of the wheel's
            // centre, so the suspension starts out unstretched.
            joint.anchor = new Vector2(x, -0.7f);
            joint.connectedBody = wheel;
            joint.useMotor = true;
            joint.motor = new JointMotor2D { motorSpeed = -360f, maxMotorTorque = 100f };
            joints.Add(joint);
        }

        _scope.host.RunSeconds(2f);

        Assert.True(chassis.position.x > 2.5f, $"the car got to x = {chassis.position.x}");
        // The chassis starts at 1.2 and may sink a little on its springs. Lying on the ground it
        // would be at about 0.2, half its box height.
        Assert.True(chassis.position.y > 0.9f, "the car stands on its wheels");
        // The suspension is not set in this test, so this pins down the default axis: 90 degrees,
        // straight up.
        Assert.Equal(90f, joints[0].suspension.angle);
        Assert.All(joints, j => Assert.Equal(-360f, j.jointSpeed, 10f)); // the wheel's turn against the carrier, in degrees
    }

    [Fact]
    public void Disabling_a_joint_lets_go_and_enabling_it_holds_again()
    {
        var anchor = Body("anchor", new Vector3(0f, 5f, 0f), box: Vector2.one);
        anchor.bodyType = RigidbodyType2D.Kinematic;
        var load = Body("load", new Vector3(0f, 4f, 0f), box: new Vector2(0.5f, 0.5f));
        var hinge = load.sceneObject.AddComponent<HingeJoint2D>();
        hinge.connectedBody = anchor;
        // One unit above the load's centre is (0, 5), the centre of the kinematic anchor, so the
        // load hangs at rest from the first step.
        hinge.anchor = new Vector2(0f, 1f);

        _scope.host.RunSeconds(0.5f);
        Assert.Equal(4f, load.position.y, 0.02f);

        hinge.enabled = false;
        _scope.host.RunSeconds(0.5f);
        // Half a second of free fall is 0.5 · 9.81 · 0.25, about 1.23 units, which takes the load
        // from 4 to about 2.77.
        Assert.True(load.position.y < 3f);

        // The load goes back to where the anchors meet and loses its falling speed of nearly 5
        // units a second before the hinge returns; otherwise the joint would have to pull in a gap
        // and stop a moving body.
        load.position = new Vector2(0f, 4f);
        load.velocity = Vector2.zero;
        hinge.enabled = true;
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(4f, load.position.y, 0.05f);
    }

    [Fact]
    public void A_hinge_made_at_run_time_keeps_the_given_anchors_and_destroying_it_lets_go()
    {
        var wheel = Body("wheel", new Vector3(0f, 0f, 0f), radius: 1f);
        wheel.bodyType = RigidbodyType2D.Kinematic;
        var scoop = Body("scoop", new Vector3(0f, 1f, 0f), box: new Vector2(0.3f, 0.3f));
        // Two frames run first, so the hinge is added to bodies that are already being simulated.
        _scope.host.RunFrames(2);

        var hinge = wheel.sceneObject.AddComponent<HingeJoint2D>();
        // Automatic placing is turned off before the body is connected, so the connected anchor
        // given below, the scoop's centre, is the one that counts.
        hinge.autoConfigureConnectedAnchor = false;
        hinge.connectedBody = scoop;
        hinge.anchor = new Vector2(0f, 1f);
        hinge.connectedAnchor = Vector2.zero;
        // 90 degrees a second for one second takes the rim point from (0, 1) counter-clockwise to
        // (-1, 0).
        wheel.angularVelocity = 90f;
        _scope.host.RunSeconds(1f);

        // The scoop rides the wheel's rim: after a quarter turn it sits at the left.
        Assert.Equal(-1f, scoop.position.x, 0.05f);
        Assert.Equal(0f, scoop.position.y, 0.05f);

        EngineObject.Destroy(hinge);
        _scope.host.RunSeconds(0.5f);
        Assert.True(scoop.position.y < -0.5f);
    }

    [Fact]
    public void A_joint_breaks_past_its_break_force_and_tells_its_object()
    {
        var hook = Body("hook", new Vector3(0f, 5f, 0f), box: Vector2.one);
        hook.bodyType = RigidbodyType2D.Static;
        var weight = Body("weight", new Vector3(0f, 4f, 0f), box: Vector2.one);
        weight.mass = 10f;
        var joint = weight.sceneObject.AddComponent<FixedJoint2D>();
        joint.connectedBody = hook;
        joint.breakForce = 50f; // the weight pulls with about 98
        var broken = new List<string>();
        // The recorder has to sit on the object that carries the joint, since that is the object
        // told of the break.
        weight.sceneObject.AddComponent<BreakRecorder>().onBreak = j => broken.Add(j.GetType().Name);

        _scope.host.RunSeconds(1f);

        // One entry means the break was reported once. The joint component is then gone, and the
        // weight falls up to 4.9 units from y = 4, ending below zero.
        Assert.Equal(["FixedJoint2D"], broken);
        Assert.Null(weight.GetComponent<FixedJoint2D>());
        Assert.True(weight.position.y < 0f);
    }

    [Fact]
    public void A_slider_keeps_its_body_on_the_line_within_the_limits_and_a_spring_pulls_to_its_distance()
    {
        var rail = Body("rail", new Vector3(0f, 0f, 0f), box: Vector2.one);
        rail.bodyType = RigidbodyType2D.Static;
        var cart = Body("cart", new Vector3(0f, 0f, 0f), box: new Vector2(0.5f, 0.5f));
        var slider = cart.sceneObject.AddComponent<SliderJoint2D>();
        slider.connectedBody = rail;
        // At 90 degrees the line is vertical, so gravity pulls the cart to the lower limit. Both
        // boxes start centred on the same point, and the cart can slide out of the rail because
        // the pair does not collide.
        slider.angle = 90f;
        slider.useLimits = true;
        slider.limits = new JointTranslationLimits2D { min = -2f, max = 0f };
        slider.enableCollision = false;
        _scope.host.RunSeconds(2f);
        Assert.Equal(0f, cart.position.x, 0.01f);
        Assert.Equal(-2f, cart.position.y, 0.03f);
        Assert.Equal(-2f, slider.jointTranslation, 0.03f);

        var bob = Body("bob", new Vector3(3f, 0f, 0f), box: new Vector2(0.2f, 0.2f));
        bob.gravityScale = 0f;
        var spring = bob.sceneObject.AddComponent<SpringJoint2D>();
        // As with the anchors above, the automatic value is switched off first so that the
        // distance of 0 stands.
        spring.autoConfigureDistance = false;
        spring.distance = 0f;
        spring.frequency = 10f;
        spring.dampingRatio = 1f;
        // With no connected body this is a point in the world, and the spring draws the bob's
        // centre onto it.
        spring.connectedAnchor = new Vector2(5f, 1f);
        _scope.host.RunSeconds(1.5f);
        Assert.Equal(5f, bob.position.x, 0.05f);
        Assert.Equal(1f, bob.position.y, 0.05f);
    }

    // A carrier held still, its wheel hanging on the suspension: gravity's share along the axis stretches the
    // spring by g·sin(angle)/ω² along the axis; across the axis the joint holds the wheel in line.
    [Theory]
    [InlineData(90f)]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(135f)]
    public void The_wheel_suspension_gives_only_along_its_axis(float angle)
    {
        var carrier = Body("carrier", new Vector3(0f, 5f, 0f), box: new Vector2(2f, 0.5f));
        carrier.bodyType = RigidbodyType2D.Kinematic;
        var wheel = Body("wheel", new Vector3(0f, 4f, 0f), radius: 0.3f);
        var joint = carrier.sceneObject.AddComponent<WheelJoint2D>();
        joint.anchor = new Vector2(0f, -1f);
        joint.suspension = new JointSuspension2D { angle = angle, frequency = 2f, dampingRatio = 1f };
        joint.connectedBody = wheel;

        _scope.host.RunSeconds(3f);

        var axis = new Vector2(MathF.Cos(angle * Mathf.Deg2Rad), MathF.Sin(angle * Mathf.Deg2Rad));
        // The frequency of 2 turns a second gives ω = 4π, about 12.57, and ω² about 158. At 90
        // degrees the stretch is -9.81 / 158 = -0.062, straight down. At 45 degrees it is -0.044
        // along the axis, so the wheel moves by (-0.031, -0.031); at 135 degrees by (0.031,
        // -0.031); at 0 degrees not at all. The wheel's mass drops out.
        var omega = 2f * MathF.PI * 2f;
        var stretch = -9.81f * axis.y / (omega * omega);
        var moved = wheel.position - new Vector2(0f, 4f);
        Assert.Equal(stretch * axis.x, moved.x, 0.01f);
        Assert.Equal(stretch * axis.y, moved.y, 0.01f);
        Assert.Equal(stretch, joint.jointTranslation, 0.01f);
    }

    // Limits and the joint angle are degrees, counted from the angle between the bodies when the joint was made.
    [Theory]
    [InlineData(0f, 90f, 40f)]
    [InlineData(0f, -90f, -20f)]
    [InlineData(30f, 90f, 40f)]
    [InlineData(30f, -90f, -20f)]
    [InlineData(-120f, 90f, 40f)]
    public void A_hinge_motor_turns_its_body_until_a_limit_stops_it(float startAngle, float speed, float stopsAt)
    {
        var bar = Body("bar", new Vector3(0f, 5f, 0f), box: new Vector2(2f, 0.2f));
        bar.gravityScale = 0f;
        // The bar is turned before the hinge is added, so the joint counts its zero from this
        // angle.
        bar.transform.rotation = Quaternion.Euler(0f, 0f, startAngle);
        var hinge = bar.sceneObject.AddComponent<HingeJoint2D>();
        hinge.useLimits = true;
        hinge.limits = new JointAngleLimits2D { min = -20f, max = 40f };
        hinge.useMotor = true;
        hinge.motor = new JointMotor2D { motorSpeed = speed, maxMotorTorque = 50f };

        _scope.host.RunSeconds(0.2f);
        // In 0.2 seconds the motor turns 18 degrees, which is short of both limits, 40 one way and
        // -20 the other.
        Assert.Equal(speed * 0.2f, hinge.jointAngle, 3f); // still turning freely, at the motor's speed

        _scope.host.RunSeconds(1.5f);
        // The solver lets a motor press up to about two degrees into a limit.
        Assert.Equal(stopsAt, hinge.jointAngle, 2.2f);
        // DeltaAngle compares the two angles by the shorter way round, so a full turn in how the
        // rotation is reported does not matter. Started at -120 and stopped at 40, the bar should
        // stand at -80.
        Assert.Equal(0f, Mathf.DeltaAngle(startAngle + stopsAt, bar.rotation), 2.2f);
        Assert.Equal(0f, hinge.jointSpeed, 1f);
    }

    // Parking: a kinematic anchor holds each wheel by its bottom point on a stiff, critically damped spring
    // of length 0, made at run time with the anchors given in each object's own space.
    [Fact]
    public void A_spring_from_a_kinematic_anchor_holds_a_wheel_by_its_bottom_point()
    {
        FlatGround();
        var wheel = Body("wheel", new Vector3(2f, 0.5f, 0f), radius: 0.5f);
        // The wheel first settles on the ground, so its bottom point is still (2, 0) when the
        // anchors are worked out from it.
        _scope.host.RunSeconds(0.5f);
        var bottom = new Vector3(2f, 0f, 0f);

        var anchor = new SceneObject("Park Anchor");
        anchor.transform.position = new Vector3(1f, 1f, 0f);
        anchor.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var spring = anchor.AddComponent<SpringJoint2D>();
        spring.autoConfigureConnectedAnchor = false;
        spring.distance = 0f;
        spring.dampingRatio = 1f;
        spring.frequency = 10f;
        spring.connectedBody = wheel;
        spring.connectedAnchor = wheel.transform.InverseTransformPoint(bottom);
        // Both anchors name the same world point. The anchor object is at (1, 1), so in its own
        // space the point is (1, -1).
        spring.anchor = anchor.transform.InverseTransformPoint(bottom);

        // The kick would roll a free wheel away, so ending near x = 2 shows that the spring pulled
        // it back.
        wheel.AddForce(new Vector2(30f, 0f), ForceMode2D.Impulse);
        _scope.host.RunSeconds(1.5f);

        // The held rim point is back where the bottom was; the wheel may have rocked a little about it.
        var held = wheel.transform.TransformPoint(spring.connectedAnchor);
        Assert.Equal(bottom.x, held.x, 0.03f);
        Assert.Equal(bottom.y, held.y, 0.03f);
        Assert.Equal(2f, wheel.position.x, 0.15f);
        Assert.Equal(new Vector2(1f, 1f), (Vector2)anchor.transform.position); // the anchor itself stays put
    }

    // A weight on a line of length 2 from a point in the world, thrown upwards or not: the distance joint keeps
    // the length both ways, as a rope it only stops the weight going further.
    [Theory]
    [InlineData(false, 1f, 0f, 2f, 2f)]
    [InlineData(true, 1f, 0f, 2f, 2f)]
    [InlineData(false, 2f, 6f, 1.95f, 2.05f)]
    [InlineData(true, 2f, 6f, 0f, 1.8f)]
    public void A_distance_joint_keeps_its_length_and_a_rope_only_its_most(bool rope, float startBelow, float throwUp,
        float minDistance, float maxDistance)
    {
        var weight = Body("weight", new Vector3(0f, 5f - startBelow, 0f), radius: 0.2f);
        var joint = weight.sceneObject.AddComponent<DistanceJoint2D>();
        joint.maxDistanceOnly = rope;
        joint.connectedAnchor = new Vector2(0f, 5f);
        joint.distance = 2f;
        // Multiplying by the mass makes throwUp a change of speed in units a second, whatever the
        // body weighs.
        weight.AddForce(new Vector2(0f, throwUp * weight.mass), ForceMode2D.Impulse);

        // A thrown weight is measured while still rising: in 0.2 seconds a free one climbs 1.2 -
        // 0.2 = 1 unit, so the rope is slack at about 1 while the distance joint holds 2. An
        // unthrown one gets 1.5 seconds to reach the full length.
        _scope.host.RunSeconds(throwUp > 0f ? 0.2f : 1.5f);

        var length = Vector2.Distance(weight.position, new Vector2(0f, 5f));
        Assert.InRange(length, minDistance - 0.03f, maxDistance + 0.03f);
    }

    [Fact]
    public void A_fixed_joint_holds_its_body_in_the_pose_it_had_against_the_other()
    {
        var holder = Body("holder", new Vector3(0f, 5f, 0f), box: Vector2.one);
        holder.bodyType = RigidbodyType2D.Kinematic;
        holder.transform.rotation = Quaternion.Euler(0f, 0f, 30f);
        var load = Body("load", new Vector3(2f, 5f, 0f), box: new Vector2(2f, 0.5f));
        load.mass = 3f;
        var joint = load.sceneObject.AddComponent<FixedJoint2D>();
        joint.connectedBody = holder;
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(2f, load.position.x, 0.02f);
        Assert.Equal(5f, load.position.y, 0.02f);
        Assert.Equal(0f, load.rotation, 1f);

        // The load keeps its offset and its angle of -30 degrees to the holder, so turning the
        // holder from 30 to 120 takes it from (2, 5) to (0, 7) and its own rotation from 0 to 90.
        holder.MoveRotation(120f); // a quarter turn further: the load swings round with it
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(0f, load.position.x, 0.05f);
        Assert.Equal(7f, load.position.y, 0.05f);
        Assert.Equal(90f, load.rotation, 2f);
    }

    // Putting the truck somewhere else by its transform (a restored trip, the loading dock) must bring the
    // wheels along, turned with it, without the hinges yanking the pieces apart.
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-90f)]
    public void Moving_and_turning_a_body_transform_carries_its_hinged_child_bodies(float angle)
    {
        FlatGround();
        var chassis = Body("truck", new Vector3(0f, 1f, 0f), box: new Vector2(3f, 0.5f));
        var wheels = new List<Rigidbody2D>();
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = Body("wheel", new Vector3(x, 0.5f, 0f), chassis.transform, radius: 0.5f);
            var hinge = wheel.sceneObject.AddComponent<HingeJoint2D>();
            hinge.connectedBody = chassis;
            hinge.useMotor = true;
            hinge.motor = new JointMotor2D { motorSpeed = -360f, maxMotorTorque = 100f };
            wheels.Add(wheel);
        }
        _scope.host.RunSeconds(1f);

        chassis.transform.SetPositionAndRotation(new Vector3(50f, 5f, 0f), Quaternion.Euler(0f, 0f, angle));
        // The truck was driving, and moving a transform is not meant to test that speed; clearing
        // it on the three bodies leaves what the hinges add as the thing measured.
        foreach (var b in wheels.Append(chassis))
        {
            b.velocity = Vector2.zero;
            b.angularVelocity = 0f;
        }
        _scope.host.RunFrames(2);

        var q = Quaternion.Euler(0f, 0f, angle);
        for (var i = 0; i < 2; i++)
        {
            // Each wheel sits at (±1, -0.5) in the chassis's space. At 30 degrees the first is
            // expected at (50 - 0.616, 5 - 0.933), about (49.38, 4.07).
            var expected = new Vector3(50f, 5f, 0f) + q * new Vector3(i == 0 ? -1f : 1f, -0.5f, 0f);
            Assert.Equal(expected.x, wheels[i].position.x, 0.05f);
            Assert.Equal(expected.y, wheels[i].position.y, 0.05f);
            Assert.True(wheels[i].velocity.magnitude < 1f, $"wheel {i} flies off at {wheels[i].velocity}");
        }
        Assert.Equal(angle, Mathf.DeltaAngle(0f, chassis.rotation), 1f);
    }

    [Fact]
    public void A_hinge_whose_connected_body_is_destroyed_lets_its_body_fall_and_can_be_tied_again()
    {
        var chassis = Body("truck", new Vector3(0f, 5f, 0f), box: new Vector2(3f, 0.5f));
        chassis.bodyType = RigidbodyType2D.Kinematic;
        var wheel = Body("wheel", new Vector3(1f, 4.5f, 0f), radius: 0.5f);
        var hinge = wheel.sceneObject.AddComponent<HingeJoint2D>();
        hinge.connectedBody = chassis;
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(4.5f, wheel.position.y, 0.01f);

        EngineObject.Destroy(chassis.sceneObject);
        _scope.host.RunSeconds(0.5f);
        // Free fall takes about 1.23 units in half a second, from 4.5 to about 3.27.
        Assert.True(wheel.position.y < 3.5f, $"the wheel still hangs at {wheel.position.y}");

        // The hinge does not pin itself to the world when its partner goes; it takes this
        // assignment. The wheel is falling at nearly 5 units a second here, and the new pin must
        // stop it.
        hinge.connectedBody = null; // now pinned to the world where it is
        var y = wheel.position.y;
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(y, wheel.position.y, 0.05f);
    }

    // A crate falls onto a kinematic tray it is joined to by a slider. Joined without collision it falls through;
    // with collision, or once the joint is switched off (which lets go), it lands on the tray.
    [Theory]
    [InlineData("joined", false)]
    [InlineData("joined with collision", true)]
    [InlineData("joint switched off", true)]
    [InlineData("joint switched off and on again", false)]
    public void Joined_bodies_collide_only_with_collision_allowed_or_the_joint_switched_off(string how, bool lands)
    {
        var tray = Body("tray", Vector3.zero, box: new Vector2(4f, 0.5f));
        tray.bodyType = RigidbodyType2D.Kinematic;
        var crate = Body("crate", new Vector3(0f, 2f, 0f), box: new Vector2(0.5f, 0.5f));
        var joint = tray.sceneObject.AddComponent<SliderJoint2D>();
        joint.connectedBody = crate;
        joint.angle = 90f;
        if (how == "joined with collision") joint.enableCollision = true;
        // The last case matches this test and the next one, so its joint is disabled and enabled
        // again before the first step.
        if (how.StartsWith("joint switched off")) joint.enabled = false;
        if (how.EndsWith("on again")) joint.enabled = true;

        _scope.host.RunSeconds(1.5f);

        // The tray's top is at 0.25 and the crate is 0.25 from centre to base, so it rests at 0.5.
        // A crate that falls through is far below -1 after 1.5 seconds.
        if (lands) Assert.Equal(0.5f, crate.position.y, 0.02f);
        else Assert.True(crate.position.y < -1f, $"the crate stopped at {crate.position.y}");
    }

    // Two boxes overlapping at rest, hinged together without collision: allowing it, or switching the joint off,
    // makes them touch within a step or two without anything moving first; forbidding it again parts them.
    [Theory]
    [InlineData("collision allowed", true)]
    [InlineData("joint switched off", true)]
    [InlineData("collision allowed, then forbidden", false)]
    public void Allowing_joined_bodies_to_collide_takes_effect_while_they_rest_in_each_other(string change, bool touching)
    {
        // The full name is needed: inside this namespace a bare Physics2D means the enclosing test
        // namespace, not the engine's class.
        Engine.Physics2D.Physics2D.gravity = Vector2.zero;
        var a = Body("a", Vector3.zero, box: Vector2.one);
        // The boxes overlap by 0.4, and the hinge point at x = 0.3 is the middle of the overlap.
        var b = Body("b", new Vector3(0.6f, 0f, 0f), box: Vector2.one);
        var hinge = a.sceneObject.AddComponent<HingeJoint2D>();
        hinge.connectedBody = b;
        hinge.anchor = new Vector2(0.3f, 0f);
        _scope.host.RunSeconds(0.5f);
        Assert.False(a.IsTouching(b.GetComponent<BoxCollider2D>()!));

        if (change == "joint switched off") hinge.enabled = false;
        else hinge.enableCollision = true;
        _scope.host.RunSeconds(0.1f);
        // The third case has just gone through the branch that allows collision, so it first has
        // to show contact and then lose it.
        if (change.EndsWith("forbidden"))
        {
            Assert.True(a.IsTouching(b.GetComponent<BoxCollider2D>()!));
            hinge.enableCollision = false;
            _scope.host.RunSeconds(0.1f);
        }

        Assert.Equal(touching, a.IsTouching(b.GetComponent<BoxCollider2D>()!));
    }

    // Joints that hold two anchors a distance apart, made with their anchors on one point (the connected anchor
    // placed where the anchor is, as by default) on bodies at rest or falling together: the anchors stay
    // together and nothing turns into a non-number (which the solver did, and which spreads to all it touches).
    [Theory]
    [InlineData("distance", 0f)]
    [InlineData("distance", 1f)]
    [InlineData("rope", 0f)]
    [InlineData("rigid spring", 0f)]
    [InlineData("rigid spring", 1f)]
    public void Joints_made_with_their_anchors_on_one_point_hold_it_without_going_wrong(string kind, float gravityScale)
    {
        var a = Body("a", new Vector3(0f, 5f, 0f), box: new Vector2(0.5f, 0.5f));
        var b = Body("b", new Vector3(0.5f, 5f, 0f), box: new Vector2(0.5f, 0.5f));
        a.gravityScale = b.gravityScale = gravityScale;
        AnchoredJoint2D joint;
        if (kind == "distance" || kind == "rope")
        {
            var d = a.sceneObject.AddComponent<DistanceJoint2D>();
            d.maxDistanceOnly = kind == "rope";
            joint = d;
        }
        else
        {
            var spring = a.sceneObject.AddComponent<SpringJoint2D>();
            spring.frequency = 0f;
            joint = spring;
        }
        // The anchor is set before the body is connected. It lies midway between the two centres,
        // which is (-0.25, 0) in b's space, so the joint starts with length 0, where the direction
        // between the anchors is undefined.
        joint.anchor = new Vector2(0.25f, 0f);
        joint.connectedBody = b;
        // The neighbour is joined to nothing and starts 0.25 clear of b; it is there to show
        // whether bad numbers reach a bystander.
        var neighbour = Body("neighbour", new Vector3(1.25f, 5f, 0f), box: new Vector2(0.5f, 0.5f));
        neighbour.gravityScale = gravityScale;

        _scope.host.RunSeconds(1f);

        foreach (var body in new[] { a, b, neighbour })
            Assert.True(float.IsFinite(body.position.x) && float.IsFinite(body.position.y), $"{body.name} went to {body.position}");
        var anchorA = (Vector2)a.transform.TransformPoint(new Vector3(0.25f, 0f, 0f));
        var anchorB = (Vector2)b.transform.TransformPoint(new Vector3(-0.25f, 0f, 0f));
        Assert.True(Vector2.Distance(anchorA, anchorB) < 0.02f, $"the anchors parted to {Vector2.Distance(anchorA, anchorB)}");
    }
}

/// <summary>
/// Hands the engine's break callback to a delegate, so a test can listen without a component class
/// of its own; with no delegate set the call is ignored.
/// </summary>
public sealed class BreakRecorder : ScriptComponent
{
    public Action<Joint2D>? onBreak;

    protected override void OnJointBreak2D(Joint2D brokenJoint) => onBreak?.Invoke(brokenJoint);
}
