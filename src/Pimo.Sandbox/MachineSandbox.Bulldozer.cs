using Engine;
using Engine.Rendering;
using Quorvik.Machines.Bulldozer;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>
    /// The bulldozer's stop: the title's bulldozer (the one that stands on the road) laid out against the bin as against
    /// the truck, its row of twenty piles ahead of its blade and the spew coming down in the bin. The finger drives it
    /// along and backs it up.
    /// </summary>
    private static Stop Bulldozer(Camera camera, StandInBed bed, bool winter)
    {
        var stand = new SceneObject("Bulldozer Stop");
        var machine = BulldozerTemplate.Build(stand.transform, bed.transform.position.x + BulldozerTemplate.BedMiddle, RoadLevel, winter);
        var left = machine.Left_Bound!.position.x;
        var driver = machine.sceneObject.AddComponent<MachineStop>();
        machine.GenerateTile(0, null);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = null,
            Bed = bed,
            Driver = driver,
            DigAt = new Vector2(left + BulldozerTemplate.PilesLeft, RoadLevel),
            DumpAt = new Vector2(bed.transform.position.x, RoadLevel + 1.9f),
            Finger = BulldozerFinger(left),
        };
    }

    /// <summary>The bulldozer's round of 12 s: the finger held ahead of it drives it down the row, then behind it backs it up.</summary>
    private static Func<float, Vector2> BulldozerFinger(float left) => clock =>
        clock % 12f < 8.5f ? new Vector2(left + BulldozerTemplate.TrackLength + 3f, RoadLevel + 1f) : new Vector2(left - 1.5f, RoadLevel + 1f);
}
