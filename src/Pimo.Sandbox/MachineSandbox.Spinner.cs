using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Quorvik.Machines.Spinner;
using Quorvik.Terrain;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>Where the spinner's wheel turns, and the ring its scoops hang from.</summary>
    private static readonly Vector2 SpinnerHub = new Vector2(-8.6f, RoadLevel) + SpinnerTemplate.Hub;

    private const float SpinnerRadius = SpinnerTemplate.Radius;

    /// <summary>
    /// The spinner's stop: the road's builder of the spinner, a wheel of eight scoops on a boom from the machine on the
    /// left, dipping into its pile; the scoops tip over at the top of the wheel onto a chute inside it, which slides the
    /// dirt into the bin on the right.
    /// </summary>
    private static Stop Spinner(Camera camera, StandInBed bed, Palette palette)
    {
        var stand = new SceneObject("Spinner Stop").transform;
        var machine = SpinnerTemplate.Build(stand, -8.6f + SpinnerTemplate.DockOffset, RoadLevel, palette.Equals(Winter), BinRim);
        var pile = machine.DirtPile!;
        LookOfTheSandbox(pile, palette);
        var driver = machine.sceneObject.AddComponent<MachineStop>();
        machine.GenerateTile(0, null);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = pile,
            Bed = bed,
            Driver = driver,
            DigAt = SpinnerHub + new Vector2(0f, -SpinnerRadius),
            DumpAt = SpinnerHub + new Vector2(0f, SpinnerRadius),
            Finger = SpinnerFinger,
        };
    }

    /// <summary>The spinner's finger goes clockwise round the hub, a turn every 6 s.</summary>
    private static Vector2 SpinnerFinger(float clock)
    {
        var a = MathF.PI / 2f - clock * MathF.PI / 3f;
        return SpinnerHub + 1.6f * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
