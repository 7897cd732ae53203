/*
 * Guards the 2D physics components against NaN and infinity: a bad number from a setter, a force
 * method, a transform or a scene file must be logged as an error and dropped, so the earlier or
 * default value stays. The simulated tests put a bystander box on the ground, register the
 * expected error, cause the bad write, run the host and then check that the boxes are still in
 * place. The joint tests only compare a setting before and after the write. Break force is the
 * exception, since positive infinity is a legal value there.
 */
using Engine.Physics2D;
using Engine.Testing;

namespace Engine.Tests.Physics2D;

[Collection(EngineCollection.Name)]
public class NonFiniteTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so each data row gets its own
    /// scope, and Dispose ends it before the next row starts.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private const float NaN = float.NaN;
    private const float Inf = float.PositiveInfinity;

    /// <summary>
    /// Pairs a kind of write with the text its error must contain. The first value has to match a
    /// case in Write; the second is the member name to look for in the log, so both force and
    /// impulse expect AddForce.
    /// </summary>
    public static TheoryData<string, string> Writes() => new()
    {
        { "velocity", "velocity" },
        { "angular velocity", "angularVelocity" },
        { "force", "AddForce" },
        { "impulse", "AddForce" },
        { "force at a point", "AddForceAtPosition" },
        { "torque", "AddTorque" },
        { "body position", "position" },
        { "body rotation", "rotation" },
        { "move", "MovePosition" },
        { "mass", "mass" },
        { "transform position", "transform position" },
        { "parent position", "transform position" },
        { "box size", "size" },
        { "collider offset", "offset" },
        { "hinge motor", "motor" },
        { "hinge anchor", "anchor" },
        { "break force", "breakForce" },
    };

    /// <summary>
    /// Performs exactly one bad write on the body, its collider, its transform or a hinge added on
    /// the spot. The switch has no default branch, so a name without a case writes nothing and the
    /// calling test then finds no error naming the member.
    /// </summary>
    private static void Write(string what, Rigidbody2D body)
    {
        var box = body.GetComponent<BoxCollider2D>()!;
        switch (what)
        {
            case "velocity": body.velocity = new Vector2(NaN, 0f); break;
            case "angular velocity": body.angularVelocity = Inf; break;
            case "force": body.AddForce(new Vector2(0f, NaN)); break;
            case "impulse": body.AddForce(new Vector2(Inf, 0f), ForceMode2D.Impulse); break;
            case "force at a point": body.AddForceAtPosition(new Vector2(1f, NaN), Vector2.zero); break;
            case "torque": body.AddTorque(NaN, ForceMode2D.Impulse); break;
            case "body position": body.position = new Vector2(NaN, NaN); break;
            case "body rotation": body.rotation = NaN; break;
            case "move": body.MovePosition(new Vector2(0f, -Inf)); break;
            case "mass": body.mass = NaN; break;
            case "transform position": body.transform.position = new Vector3(NaN, 1f, 0f); break;
            case "parent position":
                var parent = new SceneObject("holder");
                // Passing true keeps the body's world position while it is attached, so the only
                // bad value comes from moving the parent on the next line. The body's own
                // transform is never written, yet the error must still name the victim and not the
                // holder.
                body.transform.SetParent(parent.transform, true);
                parent.transform.position = new Vector3(0f, Inf, 0f);
                break;
            case "box size": box.size = new Vector2(NaN, 1f); break;
            case "collider offset": box.offset = new Vector2(0f, Inf); break;
            case "hinge motor":
                body.sceneObject.AddComponent<HingeJoint2D>().motor = new JointMotor2D { motorSpeed = NaN, maxMotorTorque = 10f };
                break;
            case "hinge anchor": body.sceneObject.AddComponent<HingeJoint2D>().anchor = new Vector2(NaN, 0f); break;
            case "break force": body.sceneObject.AddComponent<HingeJoint2D>().breakForce = NaN; break;
        }
    }

    /// <summary>Edge ground with a box resting on it at x = 6, away from whatever goes wrong at the origin.</summary>
    private static Rigidbody2D GroundWithBystander()
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<EdgeCollider2D>().points = [new Vector2(-20f, 0f), new Vector2(20f, 0f)];
        var bystander = new SceneObject("bystander");
        // A box one unit high resting on ground at y = 0 has its centre at 0.5, so the bystander
        // starts at rest and any later drift can be blamed on the victim.
        bystander.transform.position = new Vector3(6f, 0.5f, 0f);
        bystander.AddComponent<BoxCollider2D>();
        return bystander.AddComponent<Rigidbody2D>();
    }

    // One bad number on one body used to spread through the solver: the broad phase lost its bearings and a
    // box resting elsewhere on the ground fell through it, without a word.
    [Theory]
    [MemberData(nameof(Writes))]
    public void A_non_finite_write_is_refused_by_name_and_the_world_carries_on(string what, string named)
    {
        var resting = GroundWithBystander();
        var victim = new SceneObject("victim");
        victim.transform.position = new Vector3(0f, 0.5f, 0f);
        victim.AddComponent<BoxCollider2D>();
        var body = victim.AddComponent<Rigidbody2D>();
        // Lets both boxes settle first, so the bad write reaches a body that is already part of a
        // running simulation.
        _scope.host.RunSeconds(0.5f);

        // The expectation is registered before the write, because the error may be logged during
        // the write itself or only in the frames that follow.
        _scope.log.Expect(LogType.Error, "'victim'");
        Write(what, body);
        _scope.host.RunSeconds(1.5f);

        // The expectation above matched the object's name; this looks for the name of the member,
        // so a message that says who but not what would fail.
        Assert.Contains(_scope.log.messages, m => m.type == LogType.Error && m.text.Contains(named));
        // If the bad number had spread, the bystander would have fallen through the ground or
        // become NaN, and a NaN height fails this comparison as well.
        Assert.Equal(0.5f, resting.position.y, 0.03f);
        Assert.Equal(6f, resting.position.x, 0.03f);
        Assert.True(float.IsFinite(body.position.x) && float.IsFinite(body.position.y) && float.IsFinite(body.rotation));
        Assert.True(float.IsFinite(body.velocity.x) && float.IsFinite(body.velocity.y) && float.IsFinite(body.angularVelocity));
        // The victim also has to stay on the ground: its resting height is 0.5, and the range of
        // 0.2 to either side rules out both a fall through the edge and a launch upwards.
        Assert.InRange(body.position.y, 0.3f, 0.7f);
    }

    // A file's numbers never pass the setters: the same refusal happens once the fields are read.
    [Fact]
    public void Non_finite_numbers_in_a_scene_file_are_refused_and_the_defaults_used()
    {
        var resting = GroundWithBystander();
        Engine.Scenes.SceneCatalog.Register("Levels/Bad numbers", """
            { "objects": [ { "name": "rock", "transform": { "position": [0, 2, 0] }, "components": [
                { "type": "Rigidbody2D", "fields": { "m_Mass": "NaN", "m_LinearDrag": "Infinity" } },
                { "type": "BoxCollider2D", "fields": { "m_Size": ["NaN", 1] } },
                { "type": "HingeJoint2D", "fields": { "m_UseMotor": true, "m_Motor": { "motorSpeed": "NaN", "maxMotorTorque": 5 },
                                                      "m_BreakForce": "Infinity" } } ] } ] }
            """);
        // One error is expected for each refused field. m_BreakForce is left out although the file
        // gives it Infinity, because that value is accepted and read back below.
        foreach (var field in new[] { "m_Mass", "m_LinearDrag", "m_Size", "m_Motor" }) _scope.log.Expect(LogType.Error, $"stored {field}");
        try
        {
            // The additive mode keeps the ground and the bystander built above, which the last
            // assertion still needs.
            Engine.Scenes.SceneManager.LoadScene("Levels/Bad numbers", Engine.Scenes.LoadSceneMode.Additive);
        }
        finally
        {
            // The catalog is static, so the entry is removed even when loading throws; otherwise
            // it would still be registered for later tests.
            Engine.Scenes.SceneCatalog.Unregister("Levels/Bad numbers");
        }
        var rock = SceneObject.Find("rock")!;
        _scope.host.RunSeconds(1f);

        var body = rock.GetComponent<Rigidbody2D>()!;
        // Mass 1 and drag 0 are the component defaults: a refused field ends up as if the file had
        // not mentioned it, and it does not stop the other components from loading.
        Assert.Equal((1f, 0f), (body.mass, body.drag));
        Assert.Equal(Vector2.one, rock.GetComponent<BoxCollider2D>()!.size);
        Assert.Equal(float.PositiveInfinity, rock.GetComponent<HingeJoint2D>()!.breakForce);
        Assert.True(float.IsFinite(body.position.x) && float.IsFinite(body.position.y));
        Assert.Equal(0.5f, resting.position.y, 0.03f);
    }

    [Fact]
    public void A_shared_material_refuses_non_finite_numbers()
    {
        var ice = new PhysicsMaterial2D("ice") { friction = 0.05f, bounciness = 0.1f };
        // The message carries the material's name, the property and the refused value, so the two
        // writes can be told apart in the log.
        _scope.log.Expect(LogType.Error, "'ice': friction NaN").Expect(LogType.Error, "'ice': bounciness Infinity");
        ice.friction = float.NaN;
        ice.bounciness = float.PositiveInfinity;
        // The comparison is with the values set at construction, which shows that a refusal keeps
        // the last good value and does not fall back to a default.
        Assert.Equal((0.05f, 0.1f), (ice.friction, ice.bounciness));
    }

    [Fact]
    public void An_unbreakable_joint_may_still_say_so_with_infinity()
    {
        var o = new SceneObject("swing");
        o.AddComponent<Rigidbody2D>();
        var hinge = o.AddComponent<HingeJoint2D>();
        // A finite value goes in first so that the second write can be observed: had infinity been
        // refused, 5 would still be read back.
        hinge.breakForce = 5f;
        hinge.breakForce = float.PositiveInfinity;
        Assert.Equal(float.PositiveInfinity, hinge.breakForce);
    }

    /// <summary>
    /// Pairs a setting with the exact text the error must show for it. Settings of two parts print
    /// both in order, so a speed of 1 with a NaN torque reads motor (1, NaN), and one bad part
    /// refuses the whole value.
    /// </summary>
    public static TheoryData<string, string> JointSettings() => new()
    {
        { "hinge motor", "motor (NaN, 10)" },
        { "hinge limits", "limits (0, Infinity)" },
        { "hinge anchor", "anchor (NaN, 0)" },
        { "wheel motor", "motor (1, NaN)" },
        { "slider angle", "angle NaN" },
        { "slider motor", "motor (NaN, 10)" },
        { "slider limits", "limits (NaN, 1)" },
        { "spring distance", "distance NaN" },
        { "spring frequency", "frequency Infinity" },
        { "spring damping", "dampingRatio NaN" },
        { "distance distance", "distance -Infinity" },
        { "fixed frequency", "frequency NaN" },
        { "fixed damping", "dampingRatio Infinity" },
    };

    // Every joint setting goes through one guarded setter: a refused value is named with its numbers, the old
    // value stays, and a distance that was refused leaves the distance to be configured from the anchors.
    [Theory]
    [MemberData(nameof(JointSettings))]
    public void A_joint_setting_that_is_not_finite_is_refused_by_name_and_the_old_value_stays(string setting, string named)
    {
        var o = new SceneObject("j");
        o.AddComponent<Rigidbody2D>();
        // The expected text is nearly the whole sentence, so changing the wording of the message
        // in the joint code breaks every row here.
        _scope.log.Expect(LogType.Error, $"on 'j': {named} is not a finite number; it was not applied.");
        // Typed as object so that a single comparison at the end serves floats, vectors, motors
        // and limits alike.
        object before, after;
        switch (setting)
        {
            case "hinge motor": { var h = o.AddComponent<HingeJoint2D>(); before = h.motor; h.motor = new JointMotor2D { motorSpeed = NaN, maxMotorTorque = 10f }; after = h.motor; break; }
            case "hinge limits": { var h = o.AddComponent<HingeJoint2D>(); before = h.limits; h.limits = new JointAngleLimits2D { min = 0f, max = Inf }; after = h.limits; break; }
            case "hinge anchor": { var h = o.AddComponent<HingeJoint2D>(); before = h.anchor; h.anchor = new Vector2(NaN, 0f); after = h.anchor; break; }
            case "wheel motor": { var w = o.AddComponent<WheelJoint2D>(); before = w.motor; w.motor = new JointMotor2D { motorSpeed = 1f, maxMotorTorque = NaN }; after = w.motor; break; }
            case "slider angle": { var s = o.AddComponent<SliderJoint2D>(); before = s.angle; s.angle = NaN; after = s.angle; break; }
            case "slider motor": { var s = o.AddComponent<SliderJoint2D>(); before = s.motor; s.motor = new JointMotor2D { motorSpeed = NaN, maxMotorTorque = 10f }; after = s.motor; break; }
            case "slider limits": { var s = o.AddComponent<SliderJoint2D>(); before = s.limits; s.limits = new JointTranslationLimits2D { min = NaN, max = 1f }; after = s.limits; break; }
            case "spring distance":
                {
                    var s = o.AddComponent<SpringJoint2D>();
                    before = s.distance;
                    s.distance = NaN;
                    after = s.distance;
                    // An accepted distance turns this flag off, as the next test shows, so finding
                    // it still on means the refusal came before any side effect of the setter.
                    Assert.True(s.autoConfigureDistance);
                    break;
                }
            case "spring frequency": { var s = o.AddComponent<SpringJoint2D>(); before = s.frequency; s.frequency = Inf; after = s.frequency; break; }
            case "spring damping": { var s = o.AddComponent<SpringJoint2D>(); before = s.dampingRatio; s.dampingRatio = NaN; after = s.dampingRatio; break; }
            case "distance distance":
                {
                    var d = o.AddComponent<DistanceJoint2D>();
                    before = d.distance;
                    d.distance = -Inf;
                    after = d.distance;
                    Assert.True(d.autoConfigureDistance);
                    break;
                }
            case "fixed frequency": { var f = o.AddComponent<FixedJoint2D>(); before = f.frequency; f.frequency = NaN; after = f.frequency; break; }
            case "fixed damping": { var f = o.AddComponent<FixedJoint2D>(); before = f.dampingRatio; f.dampingRatio = Inf; after = f.dampingRatio; break; }
            // A row without a matching case fails loudly here. The branch also lets the compiler
            // see before and after as assigned on every path that reaches the comparison.
            default: throw new ArgumentException(setting);
        }
        Assert.Equal(before, after);
    }

    [Fact]
    public void A_finite_joint_setting_is_kept_within_its_range_and_a_set_distance_is_no_longer_configured()
    {
        var o = new SceneObject("j");
        o.AddComponent<Rigidbody2D>();
        var spring = o.AddComponent<SpringJoint2D>();
        // Out of range is treated differently from not finite: the value is moved to the nearest
        // limit and applied, so -2 becomes 0 and a damping ratio of 3 becomes 1.
        spring.distance = -2f;
        spring.dampingRatio = 3f;
        var rope = o.AddComponent<DistanceJoint2D>();
        rope.distance = 0f;
        Assert.Equal((0f, 1f, false), (spring.distance, spring.dampingRatio, spring.autoConfigureDistance));
        // A distance joint has a smallest length of 0.005, so writing 0 gives that and not zero,
        // unlike the spring. The write still counts as set by hand and ends the automatic
        // distance.
        Assert.Equal((0.005f, false), (rope.distance, rope.autoConfigureDistance));
    }
}
