/*
 * Prints a trace of a truck driving itself to x = 30 on a flat road; it asserts nothing, so it
 * fails only when something throws.
 */
using Engine;
using Engine.Testing;
using Quorvik.Driving;
using Xunit.Abstractions;

namespace Pimo.Tests.Quorvik.Driving;

[Collection(EngineCollection.Name)]
public sealed class TruckDebugTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);
    private readonly ITestOutputHelper _out;

    public TruckDebugTests(ITestOutputHelper output)
    {
        _out = output;
        TruckFixtures.UseTitlePhysics();
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Debug_drive()
    {
        TruckFixtures.Flat();
        TruckFixtures.Camera(Vector3.zero);
        var truck = TruckFixtures.Truck(0f);
        _scope.host.RunFrames(70);
        truck.AutoPilot!.DriveTo(new Vector3(30f, 0f, 0f), null);
        for (var f = 0; f < 200; f++)
        {
            _scope.host.RunFrame();
            // Sampling after the frame has run, at f = 0, 20 and so on up to 180, gives ten lines.
            if (f % 20 == 0)
            {
                var w = truck.Wheels[0];
                // The first wheel's actual spin stands beside its hinge motor's speed and torque
                // limit, so a commanded speed can be compared with the one reached.
                _out.WriteLine($"f{f} x={truck.Transform.position.x:F2} y={truck.Transform.position.y:F2} v={truck.Rigidbody!.velocity} rot={truck.Transform.eulerAngles.z:F1} state={truck.Motor!.State} in={truck.Motor.Input} wheelW={w.Rigidbody!.angularVelocity:F0} motor={w.HingeJoint!.motor.motorSpeed:F0}/{w.HingeJoint.motor.maxMotorTorque:F0} use={w.HingeJoint.useMotor} road={w.IsCollidingWithRoad} slip={w.SlipSpeed:F2} area={truck.DrivableArea.min.x:F1}..{truck.DrivableArea.max.x:F1} wy={w.Transform.position.y:F2}");
            }
        }
    }
}
