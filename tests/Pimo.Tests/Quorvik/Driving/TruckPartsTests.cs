/*
 * Checks two parts of the truck apart from its driving: the tool box lid, animated, set at once or
 * copied from one truck to the next, and the drag that moves a body to a finger. The lid and drag
 * tests build bare objects; only the change of truck needs whole trucks, so that test alone pushes
 * the title's physics. Angles are compared through DeltaAngle, since 350 and -10 are the same
 * pose.
 */
using Engine;
using Engine.Physics2D;
using Engine.Testing;
using PimoTouch;
using Quorvik.Driving;
using Quorvik.Physics;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>The truck's tool box lid and the touch drag that pulls a body toward the finger.</summary>
[Collection(EngineCollection.Name)]
public sealed class TruckPartsTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);

    public void Dispose() => _scope.Dispose();

    private static VehicleTrunk Lid(float closed, float open)
    {
        var o = new SceneObject("Trunk");
        var trunk = o.AddComponent<VehicleTrunk>();
        trunk.ClosedRotation = closed;
        trunk.OpenRotation = open;
        // The object starts at its closed angle, so the swing measured later begins there.
        o.transform.localEulerAngles = new Vector3(0f, 0f, closed);
        return trunk;
    }

    [Fact]
    public void A_lid_closed_at_350_opens_to_10_the_short_way_through_0_and_closes_at_once_unanimated()
    {
        var trunk = Lid(350f, 10f);
        _scope.host.RunFrame();
        trunk.Open(true);
        Assert.Equal(VehicleTrunkState.Opening, trunk.State);
        var farthest = 0f;
        for (var i = 0; i < 200 && trunk.State != VehicleTrunkState.Open; i++)
        {
            _scope.host.RunFrame();
            // How far it has swung from its closed angle, the short way: never round the back of the circle.
            farthest = Math.Max(farthest, Math.Abs(Mathf.DeltaAngle(350f, trunk.transform.localEulerAngles.z)));
        }
        Assert.Equal(VehicleTrunkState.Open, trunk.State);
        Assert.Equal(0f, Mathf.DeltaAngle(trunk.transform.localEulerAngles.z, 10f), 2);
        // From 350 to 10 is 20 degrees the short way, the least a finished swing can show; up to
        // 60 leaves room for overshoot. The long way round would pass angles up to 180 away.
        Assert.InRange(farthest, 20f, 60f);

        // No frame runs before the checks, so an unanimated close must set state and angle within
        // the call.
        trunk.Close(false);
        Assert.Equal(VehicleTrunkState.Closed, trunk.State);
        Assert.Equal(0f, Mathf.DeltaAngle(trunk.transform.localEulerAngles.z, 350f), 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_of_truck_gives_the_new_trucks_lid_the_old_ones_open_or_closed_look_at_once(bool open)
    {
        TruckFixtures.UseTitlePhysics();
        TruckFixtures.Flat();
        TruckFixtures.Camera(Vector3.zero);
        var before = TruckFixtures.Truck(0f, 0f, global::Quorvik.VehicleType.DumpTruckWinter);
        var after = TruckFixtures.Truck(10f, 0f, global::Quorvik.VehicleType.DumpTruckWinter);
        _scope.host.RunFrame();
        // The old truck's lid as the child left it; the new one's the other way.
        if (open) before.Trunk!.Open(false);
        else after.Trunk!.Open(false);
        // The lids differ at this point in both cases, so a call that did nothing would fail.
        VehicleTrunk.OnVehicleDidChange(before, after);
        Assert.Equal(open ? VehicleTrunkState.Open : VehicleTrunkState.Closed, after.Trunk!.State);
        var angle = open ? after.Trunk.OpenRotation : after.Trunk.ClosedRotation;
        Assert.Equal(0f, Mathf.DeltaAngle(after.Trunk.transform.localEulerAngles.z, angle), 2);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void The_drag_pulls_the_grabbed_point_its_response_of_the_way_to_the_finger_in_one_step(float response, float share)
    {
        var camera = TruckFixtures.Camera(Vector3.zero);
        var o = new SceneObject("Box");
        var body = o.AddComponent<Rigidbody2D>();
        // Without gravity, only the drag and the starting velocity can move the box.
        body.gravityScale = 0f;
        o.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        // Left alone, 3 units per second would add 0.06 in one step, enough to fail the
        // two-decimal check on y.
        body.velocity = new Vector2(0f, 3f);   // its own motion is cancelled
        var drag = o.AddComponent<RigidbodyDrag2D>();
        drag.Response = response;
        drag.Camera = camera;
        var finger = new Touch();
        var target = new Vector3(0.8f, 0.4f, 0f);
        // A touch carries screen coordinates, so the world target is projected first and the
        // result can be checked in world units.
        var screen = camera.WorldToScreenPoint(target);
        finger.Position = new Vector2(screen.x, screen.y);
        drag.Touch = finger;
        _scope.host.RunFrame();
        var p = o.transform.position;
        // A response of 0.5 should leave the box at (0.4, 0.2), halfway to the finger.
        Assert.Equal(0.8f * share, p.x, 2);
        Assert.Equal(0.4f * share, p.y, 2);
    }
}
