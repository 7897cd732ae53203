using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Quorvik.Machines.Spinner2;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>Where the second spinner's wheel turns, its rim over the bin on the right.</summary>
    public static readonly Vector2 Spinner2Hub = new Vector2(-8.6f, RoadLevel) + SecondSpinnerTemplate.Hub;

    private const float Spinner2Radius = SecondSpinnerTemplate.Radius;

    /// <summary>
    /// The second spinner's stop: the road's builder of the second spinner, a big wheel of six hanging buckets on a boom
    /// from the carrier, a spout above it pouring dirt into a trough under the wheel, where the buckets scoop it up as
    /// they pass and tip it over the bin.
    /// </summary>
    private static Stop SecondSpinner(Camera camera, StandInBed bed, Palette palette)
    {
        var stand = new SceneObject("Second Spinner Stop").transform;
        var machine = SecondSpinnerTemplate.Build(stand, -8.6f + SecondSpinnerTemplate.DockOffset, RoadLevel, palette.Equals(Winter), BinRim);
        var driver = machine.sceneObject.AddComponent<MachineStop>();
        machine.GenerateTile(0, null);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = bed.Ground!,
            Bed = bed,
            Driver = driver,
            DigAt = Spinner2Hub + new Vector2(0f, -Spinner2Radius),
            DumpAt = Spinner2Hub + new Vector2(0f, Spinner2Radius),
            Finger = Spinner2Finger,
        };
    }

    /// <summary>The second spinner's finger goes clockwise round the hub, a turn a second.</summary>
    private static Vector2 Spinner2Finger(float clock)
    {
        var a = MathF.PI / 2f - clock * MathF.PI * 2f;
        return Spinner2Hub + 1.4f * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
