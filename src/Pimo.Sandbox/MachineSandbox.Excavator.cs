using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Quorvik.Machines.Excavator;
using Quorvik.Terrain;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>
    /// The excavator's stop: the machine on the left with its cab on a spring, the pit's heap in the middle and the bin
    /// on the right. The shovel carries a little ground of its own, turned so its dirt lies level while the shovel is
    /// curled, and pours it across the bin as it tips.
    /// </summary>
    private static Stop Excavator(Camera camera, StandInBed bed, Palette palette)
    {
        var pit = Heap("Pit", -4.4f, 0.4f, 1.4f, palette, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0.85f),
            new Keyframe(0.5f, 1f), new Keyframe(0.8f, 0.8f), new Keyframe(1f, 0f)));
        // The crumbs a carrying shovel drips back into a dug pit come from the pit's own pool.
        pit.DirtTemplate = GroundSandbox.DirtTemplate(palette.Dirt);
        pit.DirtPoolSize = 24;

        var root = new SceneObject("Excavator");
        root.SetActive(false);
        root.transform.position = new Vector3(-7.6f, RoadLevel, 0f);

        // The cab rocks on a spring as the engine runs; its operator rocks with it.
        var cab = new SceneObject("Cab");
        cab.transform.SetParent(root.transform, false);
        var cabBody = cab.AddComponent<Rigidbody2D>();
        cabBody.gravityScale = 0f;
        cabBody.mass = 12f;
        cabBody.angularDrag = 50f;
        cabBody.constraints = RigidbodyConstraints2D.FreezeRotation;
        var hold = cab.AddComponent<SpringJoint2D>();
        hold.autoConfigureDistance = false;
        hold.distance = 0f;
        hold.frequency = 6f;
        hold.dampingRatio = 0.6f;
        Art(cab.transform, "ExcavatorBody", Vector2.zero, 0.013f, 0.2f);

        var baseArm = Marker(root.transform, "Base Arm", new Vector2(3.3f, 1.5f));
        baseArm.localPosition += new Vector3(0f, 0f, -0.2f);
        Art(baseArm, "ExcavatorBoom", new Vector2(-0.516f, -0.264f), new Vector2(0.02347f, 0.012f), 0f);
        var secondArm = Marker(root.transform, "Second Arm", new Vector2(6.82f, 4.46f));
        secondArm.localPosition += new Vector3(0f, 0f, -0.3f);
        Art(secondArm, "ExcavatorStick", new Vector2(-0.417f, -0.198f), new Vector2(0.02317f, 0.011f), 0f);

        var shovelObject = new SceneObject("Shovel");
        shovelObject.transform.SetParent(root.transform, false);
        shovelObject.transform.localPosition = new Vector3(8.72f, 1.17f, -0.4f);
        var shovelBody = shovelObject.AddComponent<Rigidbody2D>();
        shovelBody.bodyType = RigidbodyType2D.Kinematic;
        // The bucket's mouth faces the machine while the shovel is level, and up once it has curled a quarter turn.
        var bucket = new SceneObject("Bucket");
        bucket.transform.SetParent(shovelObject.transform, false);
        bucket.transform.localRotation = Quaternion.Euler(0f, 0f, -90f);
        Art(bucket.transform, "ExcavatorBucket", new Vector2(-0.224f, -1.064f), 0.014f, 0f);
        // The load lies level while the shovel is curled and slides out of the bucket as it tips past 60 degrees either
        // way; it is built awake (a sleeping curve makes no mesh) and then hung in the bucket.
        var load = new SceneObject("Load");
        var loadFloor = new SceneObject("Load Floor").AddComponent<TileCurve>();
        loadFloor.transform.SetParent(load.transform, false);
        loadFloor.AnchorA = new Vector2(-0.42f, 0f);
        loadFloor.AnchorB = new Vector2(0.42f, 0f);
        loadFloor.Curve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        var loadTop = new SceneObject("Load Top").AddComponent<TileCurve>();
        loadTop.transform.SetParent(load.transform, false);
        loadTop.AnchorA = new Vector2(-0.42f, 0f);
        loadTop.AnchorB = new Vector2(0.42f, 0.5f);
        loadTop.Curve = new AnimationCurve(new Keyframe(0f, 0.55f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.55f));
        var carried = Dirt(loadTop, loadFloor, palette, 10f, false);
        carried.DirtTemplate = GroundSandbox.DirtTemplate(palette.Dirt);
        carried.DirtPoolSize = 40;
        Tipping(carried);
        load.transform.SetParent(bucket.transform, false);
        load.transform.localPosition = new Vector3(0.5f, -0.08f, -0.05f);
        load.transform.localRotation = Quaternion.Euler(0f, 0f, 180f);

        var carve = new SceneObject("Carve") { layer = GroundSandbox.ShovelLayer };
        carve.transform.SetParent(bucket.transform, false);
        carve.transform.localPosition = new Vector3(0.5f, -0.45f, 0f);
        var carveCollider = carve.AddComponent<CircleCollider2D>();
        carveCollider.radius = 0.5f;
        carveCollider.isTrigger = true;
        var drip = Marker(bucket.transform, "Drip", new Vector2(0.5f, -0.7f));

        var shovel = shovelObject.AddComponent<Shovel>();
        shovel.Body = shovelBody;
        shovel.CarveCollider = carveCollider;
        shovel.DirtSpawnPosition = drip;
        shovel.PitTop = Marker(root.transform, "Pit Top", new Vector2(5.4f, 1.3f));
        shovel.PitLeft = Marker(root.transform, "Pit Left", new Vector2(3.2f, 1.3f));
        shovel.TruckTop = Marker(root.transform, "Truck Top", new Vector2(8.5f, 1.55f));
        shovel.TruckLeft = Marker(root.transform, "Truck Left", new Vector2(8.6f, 1.55f));
        shovel.TruckRight = Marker(root.transform, "Truck Right", new Vector2(11.4f, 3.8f));

        var ik = root.AddComponent<ExcavatorIKHandler>();
        ik.BaseArm = baseArm;
        ik.SecondArm = secondArm;

        var machine = root.AddComponent<ExcavatorController>();
        machine.MachineType = Quorvik.MachineType.Excavator;
        machine.DirtAutoDestroyLevel = Quorvik.Machines.Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.PitDeformableGround = pit;
        machine.Cab_Body = cabBody;
        machine.SafeDump = Marker(root.transform, "Safe Dump", new Vector2(10f, 0.8f));
        machine.Resting = Marker(root.transform, "Resting", new Vector2(6.2f, 3.6f));
        machine.BottomTarget = Marker(root.transform, "Bottom Target", new Vector2(5.4f, 0.3f));
        machine.RightTarget = Marker(root.transform, "Right Target", new Vector2(10f, 3.6f));
        machine.EndTargetMarker = Marker(root.transform, "End Target", new Vector2(6.2f, 3.6f));
        var driver = root.AddComponent<MachineStop>();
        machine.OperatorSet = Operators();
        machine.OperatorPosition = Marker(cab.transform, "Operator Position", new Vector2(2.37f, 1.53f));
        machine.OperatorPosition.localPosition += new Vector3(0f, 0f, 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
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

    /// <summary>A machine's load that turns with its bucket: past 60 degrees it slides out over the low end, and spills.</summary>
    private static void Tipping(DeformableGround load)
    {
        load.UseRotation = true;
        load.CatastophicCollapseMinY = 0.02f;
        load.MaxShiftVelocity = 1.5f;
        load.MinimumShiftAngle = 60f;
    }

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
