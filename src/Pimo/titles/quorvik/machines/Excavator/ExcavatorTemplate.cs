using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Quorvik.Driving;
using Quorvik.Machines.Excavator2;
using Quorvik.Terrain;

namespace Quorvik.Machines.Excavator;

/// <summary>
/// Puts the first excavator together on its stop of the road, laid out against the truck's loading dock: the cab on
/// its spring, the boom and stick, the bucket with the little ground it carries, the pit it digs, and the markers its
/// finger is read against. The art is the machines' (`Quorvik/Art/Machines/`), the dirt the theme's.
/// </summary>
public static class ExcavatorTemplate
{
    /// <summary>How far left of the loading dock the machine's origin stands: the bucket then tips over the truck's bed.</summary>
    public const float DockOffset = 10.65f;

    /// <summary>The pit's middle, from the machine's origin.</summary>
    public const float PitX = 5.3f;

    /// <summary>Builds the machine under a parent with its origin on the road at the given height, left of a dock x.</summary>
    public static ExcavatorController Build(Transform parent, float dockX, float roadY, bool winter) =>
        Build(parent, dockX, roadY, winter, MachinePieces.TruckRim);

    /// <summary>
    /// The same for a bed whose rim stands <paramref name="rim"/> over the road: what the bucket reaches for over the
    /// bed stands that much higher.
    /// </summary>
    public static ExcavatorController Build(Transform parent, float dockX, float roadY, bool winter, float rim)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        var origin = parent.position;
        var x0 = dockX - DockOffset - origin.x;
        var y0 = roadY - origin.y;
        var up = rim - 1.25f;
        var pit = SecondExcavatorTemplate.Heap(parent, "Pit", x0 + 3.2f, x0 + 8f, y0, 1.4f, new AnimationCurve(new Keyframe(0f, 0f),
            new Keyframe(0.2f, 0.85f), new Keyframe(0.5f, 1f), new Keyframe(0.8f, 0.8f), new Keyframe(1f, 0f)));
        // The crumbs a carrying shovel drips back into a dug pit come from the pit's own pool.
        pit.DirtTemplate = MachinePieces.Parented(DumpTruckTemplate.DirtParticle(winter), pit.transform);
        pit.DirtPoolSize = 24;

        var root = new SceneObject("Excavator");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(x0, y0, 0f);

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
        MachinePieces.Art(cab.transform, "ExcavatorBody", Vector2.zero, new Vector2(0.013f, 0.013f), 0.2f);

        var baseArm = MachinePieces.Marker(root.transform, "Base Arm", new Vector2(3.3f, 1.5f), -0.2f);
        MachinePieces.Art(baseArm, "ExcavatorBoom", new Vector2(-0.516f, -0.264f), new Vector2(0.02347f, 0.012f), 0f);
        var secondArm = MachinePieces.Marker(root.transform, "Second Arm", new Vector2(6.82f, 4.46f), -0.3f);
        MachinePieces.Art(secondArm, "ExcavatorStick", new Vector2(-0.417f, -0.198f), new Vector2(0.02317f, 0.011f), 0f);

        var shovelObject = new SceneObject("Shovel");
        shovelObject.transform.SetParent(root.transform, false);
        shovelObject.transform.localPosition = new Vector3(8.72f, 1.17f, -0.4f);
        var shovelBody = shovelObject.AddComponent<Rigidbody2D>();
        shovelBody.bodyType = RigidbodyType2D.Kinematic;
        // The bucket's mouth faces the machine while the shovel is level, and up once it has curled a quarter turn.
        var bucket = new SceneObject("Bucket");
        bucket.transform.SetParent(shovelObject.transform, false);
        bucket.transform.localRotation = Quaternion.Euler(0f, 0f, -90f);
        MachinePieces.Art(bucket.transform, "ExcavatorBucket", new Vector2(-0.224f, -1.064f), new Vector2(0.014f, 0.014f), 0f);
        // The load lies level while the shovel is curled and slides out of the bucket as it tips past 60 degrees either
        // way; it is built awake (a sleeping curve makes no mesh) and then hung in the bucket.
        var load = new SceneObject("Load");
        var loadFloor = MachinePieces.FlatCurve(load.transform, "Load Floor", new Vector2(-0.42f, 0f), new Vector2(0.42f, 0f));
        var loadTop = MachinePieces.FlatCurve(load.transform, "Load Top", new Vector2(-0.42f, 0f), new Vector2(0.42f, 0.5f));
        loadTop.Curve = new AnimationCurve(new Keyframe(0f, 0.55f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.55f));
        var carried = MachinePieces.Load(loadTop, loadFloor, winter);
        carried.DirtTemplate = MachinePieces.Parented(DumpTruckTemplate.DirtParticle(winter), load.transform);
        carried.DirtPoolSize = 40;
        MachinePieces.Tipping(carried);
        load.transform.SetParent(bucket.transform, false);
        load.transform.localPosition = new Vector3(0.5f, -0.08f, -0.05f);
        load.transform.localRotation = Quaternion.Euler(0f, 0f, 180f);

        var carve = new SceneObject("Carve") { layer = MachinePieces.Layer("Shovel") };
        carve.transform.SetParent(bucket.transform, false);
        carve.transform.localPosition = new Vector3(0.5f, -0.45f, 0f);
        var carveCollider = carve.AddComponent<CircleCollider2D>();
        carveCollider.radius = 0.5f;
        carveCollider.isTrigger = true;
        var drip = MachinePieces.Marker(bucket.transform, "Drip", new Vector2(0.5f, -0.7f), 0f);

        var shovel = shovelObject.AddComponent<Shovel>();
        shovel.Body = shovelBody;
        shovel.CarveCollider = carveCollider;
        shovel.DirtSpawnPosition = drip;
        shovel.PitTop = MachinePieces.Marker(root.transform, "Pit Top", new Vector2(5.4f, 1.3f), 0f);
        shovel.PitLeft = MachinePieces.Marker(root.transform, "Pit Left", new Vector2(3.2f, 1.3f), 0f);
        shovel.TruckTop = MachinePieces.Marker(root.transform, "Truck Top", new Vector2(8.5f, 1.55f + up), 0f);
        shovel.TruckLeft = MachinePieces.Marker(root.transform, "Truck Left", new Vector2(8.6f, 1.55f + up), 0f);
        shovel.TruckRight = MachinePieces.Marker(root.transform, "Truck Right", new Vector2(11.4f, 3.8f + up), 0f);

        var ik = root.AddComponent<ExcavatorIKHandler>();
        ik.BaseArm = baseArm;
        ik.SecondArm = secondArm;

        var machine = root.AddComponent<ExcavatorController>();
        machine.MachineType = MachineType.Excavator;
        machine.DirtAutoDestroyLevel = Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.PitDeformableGround = pit;
        machine.Cab_Body = cabBody;
        machine.SafeDump = MachinePieces.Marker(root.transform, "Safe Dump", new Vector2(10f, 0.8f + up), 0f);
        machine.Resting = MachinePieces.Marker(root.transform, "Resting", new Vector2(6.2f, 3.6f), 0f);
        machine.BottomTarget = MachinePieces.Marker(root.transform, "Bottom Target", new Vector2(5.4f, 0.3f), 0f);
        machine.RightTarget = MachinePieces.Marker(root.transform, "Right Target", new Vector2(10f, 3.6f + up), 0f);
        machine.EndTargetMarker = MachinePieces.Marker(root.transform, "End Target", new Vector2(6.2f, 3.6f), 0f);
        machine.OperatorSet = SecondExcavatorTemplate.Operators();
        machine.OperatorPosition = MachinePieces.Marker(cab.transform, "Operator Position", new Vector2(2.37f, 1.53f), 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
        return machine;
    }
}
