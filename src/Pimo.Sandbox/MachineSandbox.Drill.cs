using Engine;
using Engine.Rendering;
using Quorvik.Machines.Drill;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>Where the drill stands: its origin on the road left of the bin, as the road's builder lays it out.</summary>
    private const float DrillOrigin = -8.6f;

    /// <summary>Where the drill's bit turns, over the middle of its mound.</summary>
    public const float DrillX = DrillOrigin + DrillTemplate.BitX;

    /// <summary>
    /// The drill's stop: the road's builder of the drill (a tracked carrier with a scissor lift on its nose, the lift
    /// holding up the housing that the striped bit turns in, over a mound of dirt), the bin on the right where the
    /// spout's arc comes down. The camera's placement is the sandbox camera's place, which the drill shakes.
    /// </summary>
    private static Stop Drill(Camera camera, StandInBed bed, Palette palette)
    {
        var stand = new SceneObject("Drill Stop").transform;
        var machine = DrillTemplate.Build(stand, DrillOrigin + DrillTemplate.DockOffset, RoadLevel, palette.Equals(Winter));
        var pit = machine.DirtPit!;
        LookOfTheSandbox(pit, palette);
        var cameraBase = Marker(machine.Transform, "Camera Base", (Vector2)camera.transform.position - (Vector2)machine.Transform.position);
        machine.CameraPlacement = Marker(cameraBase, "Camera Placement", Vector2.zero);
        var driver = machine.sceneObject.AddComponent<MachineStop>();
        machine.GenerateTile(0, null);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = pit,
            Bed = bed,
            Driver = driver,
            DigAt = new Vector2(DrillX, RoadLevel - 0.5f),
            DumpAt = new Vector2(DrillX, 2f),
            Finger = DrillFinger,
        };
    }

    /// <summary>The drill's round of 9 s: the finger pushes the bit down into the mound for 6 s, then lifts it out for 3.</summary>
    private static Vector2 DrillFinger(float clock) =>
        new(DrillX, clock % 9f < 6f ? RoadLevel - 0.5f : 2f);
}
