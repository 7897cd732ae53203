/*
 * Sets up a wheel with collider, body, hinge and particle settings, clones it with Instantiate and
 * compares the clone field by field. It then runs the simulation for half a second, so the copied
 * motor and limits must also work and not just read back equal.
 */
using Engine.Particles;
using Engine.Physics2D;
using Engine.Testing;

namespace Engine.Tests.Physics2D;

/// <summary>Copies (and so scene files, which use the same fields) keep every physics and particle setting.</summary>
[Collection(EngineCollection.Name)]
public class StoredDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own scope,
    /// ended by Dispose.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_copied_wheel_keeps_its_collider_body_hinge_and_smoke_settings_and_works()
    {
        var chassis = new SceneObject("chassis");
        // A static body does not give way, so the motor's torque can only turn the wheel.
        chassis.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;

        var wheel = new SceneObject("wheel");
        wheel.transform.position = new Vector3(0f, 2f, 0f);
        var circle = wheel.AddComponent<CircleCollider2D>();
        circle.radius = 0.75f;
        circle.offset = new Vector2(0.1f, 0f);
        circle.isTrigger = true;
        var body = wheel.AddComponent<Rigidbody2D>();
        body.mass = 2.5f;
        body.angularDrag = 0.5f;
        body.constraints = RigidbodyConstraints2D.FreezePositionX;
        var hinge = wheel.AddComponent<HingeJoint2D>();
        // The chassis lies outside the wheel's object, so the clone has to keep this very
        // reference; Assert.Same below checks it.
        hinge.connectedBody = chassis.GetComponent<Rigidbody2D>();
        hinge.useMotor = true;
        hinge.motor = new JointMotor2D { motorSpeed = -360f, maxMotorTorque = 25f };
        hinge.useLimits = true;
        hinge.limits = new JointAngleLimits2D { min = -30f, max = 45f };
        var smoke = wheel.AddComponent<ParticleSystem>();
        smoke.main.startLifetime = new MinMaxCurve(1f, 2f);
        // The burst count goes in as the plain number 7 and is read back through the constant of
        // its curve.
        smoke.emission.SetBursts([new Burst(0.5f, 7)]);
        smoke.main.stopAction = ParticleSystemStopAction.Callback;

        var copy = EngineObject.Instantiate(wheel);

        var c = copy.GetComponent<CircleCollider2D>()!;
        Assert.Equal((0.75f, new Vector2(0.1f, 0f), true), (c.radius, c.offset, c.isTrigger));
        var b = copy.GetComponent<Rigidbody2D>()!;
        Assert.Equal((2.5f, 0.5f, RigidbodyConstraints2D.FreezePositionX), (b.mass, b.angularDrag, b.constraints));
        var h = copy.GetComponent<HingeJoint2D>()!;
        Assert.Same(chassis.GetComponent<Rigidbody2D>(), h.connectedBody);
        Assert.Equal((-360f, 25f), (h.motor.motorSpeed, h.motor.maxMotorTorque));
        Assert.Equal((-30f, 45f), (h.limits.min, h.limits.max));
        var s = copy.GetComponent<ParticleSystem>()!;
        Assert.Equal((1f, 2f), (s.main.startLifetime.constantMin, s.main.startLifetime.constantMax));
        Assert.Equal(7f, s.emission.GetBurst(0).count.constant);
        Assert.Equal(ParticleSystemStopAction.Callback, s.main.stopAction);

        // Unhindered, -360 degrees per second would give about -180 degrees in half a second, far
        // past the lower limit of -30. An angle near -30 therefore shows that both the copied
        // motor and the copied limits are at work.
        _scope.host.RunSeconds(0.5f);
        // The motor turns the copy clockwise until the lower limit holds it.
        Assert.Equal(-30f, h.jointAngle, 2f);
    }
}
