using Engine;
using Engine.Rendering;
using Quorvik.Machines.Excavator;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>The rim of the sandbox's bin over the road (the truck's stands higher): the builders lay the pour out for it.</summary>
    public const float BinRim = 1.25f;

    /// <summary>
    /// The excavator's stop: the road's builder of the machine, with its cab on a spring, left of the bin, and the pit's
    /// heap between them. The shovel carries a little ground of its own, turned so its dirt lies level while the shovel is
    /// curled, and pours it across the bin as it tips.
    /// </summary>
    private static Stop Excavator(Camera camera, StandInBed bed, Palette palette)
    {
        var stand = new SceneObject("Excavator Stop").transform;
        var machine = ExcavatorTemplate.Build(stand, -7.6f + ExcavatorTemplate.DockOffset, RoadLevel, palette.Equals(Winter), BinRim);
        var pit = machine.PitDeformableGround!;
        LookOfTheSandbox(pit, palette);
        var driver = machine.sceneObject.AddComponent<MachineStop>();
        machine.GenerateTile(0, null);

        var dig = new Vector2(-2.3f, RoadLevel + 0.6f);
        var dump = new Vector2(3.8f, 0.4f);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = pit,
            Bed = bed,
            Driver = driver,
            DigAt = dig,
            DumpAt = dump,
            Finger = ExcavatorFinger(dig, new Vector2(1.9f, 0.4f), dump),
        };
    }

    /// <summary>A machine's ground drawn in the sandbox palette's dirt, as the sandbox's own heaps are.</summary>
    private static void LookOfTheSandbox(Quorvik.Terrain.DeformableGround ground, Palette palette) =>
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = GroundSandbox.Solid(palette.Dirt);

    /// <summary>
    /// The excavator's round of 10 s: down into the pit, held there while the shovel fills and curls, up and over to the
    /// bin's left end, slowly across it (the shovel tips and pours), a wait at its right end, and back up.
    /// </summary>
    private static Func<float, Vector2> ExcavatorFinger(Vector2 dig, Vector2 binLeft, Vector2 binRight)
    {
        var high = new Vector2(dig.x + 1f, binLeft.y + 0.8f);
        return clock =>
        {
            var t = clock % 10f;
            return t switch
            {
                < 1.2f => Vector2.Lerp(high, dig, t / 1.2f),
                < 2.4f => dig,
                < 3.4f => Vector2.Lerp(dig, high, t - 2.4f),
                < 4.4f => Vector2.Lerp(high, binLeft, t - 3.4f),
                < 7.4f => Vector2.Lerp(binLeft, binRight, (t - 4.4f) / 3f),
                < 8.6f => binRight,
                _ => Vector2.Lerp(binRight, high, (t - 8.6f) / 1.4f),
            };
        };
    }
}
