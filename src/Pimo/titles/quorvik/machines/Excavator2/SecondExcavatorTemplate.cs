using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using PimoMesh;
using Quorvik.Driving;
using Quorvik.Machines.MachineOperators;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Quorvik.Machines.Excavator2;

/// <summary>
/// Puts the second excavator together on its stop of the road, laid out against the truck's loading dock: the cab
/// and its two-segment arm left of the dock, the pit of dirt it digs between them, its sounds, and the title's operator set.
/// The art is the machines' (`Quorvik/Art/Machines/`), the dirt the theme's materials.
/// </summary>
public static class SecondExcavatorTemplate
{
    public const string ArtFolder = MachinePieces.ArtFolder;
    public const string SoundFolder = MachinePieces.SoundFolder;

    /// <summary>The title's operator set: the three operators' templates by name, as asset data.</summary>
    public const string OperatorSetPath = "Quorvik/Machines/MachineOperatorSet";

    /// <summary>How far left of the loading dock the machine's origin stands: its dump spot then lies over the truck's bed.</summary>
    public const float DockOffset = 11.65f;

    /// <summary>Builds the machine under a parent with its origin on the road at the given height, left of a dock x.</summary>
    public static ExcavatorController Build(Transform parent, float dockX, float roadY, bool winter)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        MeshAnimationFile.Register();
        // The pit's curves lie in the parent's space.
        var origin = parent.position;
        var x0 = dockX - DockOffset - origin.x;
        var y0 = roadY - origin.y;
        var pit = Heap(parent, "Pit", x0 + 3.8f, x0 + 9.0f, y0, 1.5f, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0.8f),
            new Keyframe(0.5f, 1f), new Keyframe(0.8f, 0.75f), new Keyframe(1f, 0f)));

        var root = new SceneObject("Second Excavator");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(x0, y0, 0f);
        MachinePieces.Art(root.transform, "ExcavatorBody", Vector2.zero, new Vector2(0.013f, 0.013f), 0.2f);

        var baseArm = MachinePieces.Marker(root.transform, "Base Arm", new Vector2(3.3f, 1.5f), -0.2f);
        MachinePieces.Art(baseArm, "ExcavatorBoom", new Vector2(-0.516f, -0.264f), new Vector2(0.02347f, 0.012f), 0f);
        var secondArm = MachinePieces.Marker(root.transform, "Second Arm", new Vector2(6.82f, 4.46f), -0.3f);
        MachinePieces.Art(secondArm, "ExcavatorStick", new Vector2(-0.417f, -0.198f), new Vector2(0.02317f, 0.011f), 0f);

        var shovelObject = new SceneObject("Shovel");
        shovelObject.transform.SetParent(root.transform, false);
        shovelObject.transform.localPosition = new Vector3(8.72f, 1.17f, -0.4f);
        MachinePieces.Art(shovelObject.transform, "ExcavatorBucket", new Vector2(-0.224f, -1.064f), new Vector2(0.014f, 0.014f), 0f);
        var carve = new SceneObject("Carve") { layer = MachinePieces.Layer("Shovel") };
        carve.transform.SetParent(shovelObject.transform, false);
        carve.transform.localPosition = new Vector3(0.4f, -0.5f, 0f);
        var carveCollider = carve.AddComponent<CircleCollider2D>();
        carveCollider.radius = 0.5f;
        carveCollider.isTrigger = true;
        carve.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var carvePoint = MachinePieces.Marker(shovelObject.transform, "Carve Point", new Vector2(0.85f, -1.0f), 0f);
        var container = new SceneObject("Dirt Container");
        container.transform.SetParent(shovelObject.transform, false);
        container.transform.localPosition = new Vector3(0.5f, -0.25f, -0.05f);
        MachinePieces.Art(container.transform, "DirtLoad", new Vector2(-0.48f, -0.12f), new Vector2(0.012f, 0.012f), 0f);

        var shovel = shovelObject.AddComponent<Shovel>();
        shovel.CarveCollider = carveCollider;
        shovel.Carve_Point = carvePoint;
        shovel.Dirt_Container = container.sceneObject;
        shovel.Dump_Spot = MachinePieces.Marker(root.transform, "Dump Spot", new Vector2(9.7f, 2.1f), 0f);
        var dirtColour = MachinePieces.DirtColour(winter);
        shovel.Dirt_Metaball_Particles = MachinePieces.Pouring(shovelObject.transform, true, dirtColour);
        shovel.Dirt_Mesh_Particles = MachinePieces.Pouring(shovelObject.transform, false, dirtColour);

        var ik = root.AddComponent<ExcavatorIKHandler>();
        ik.BaseArm = baseArm;
        ik.SecondArm = secondArm;
        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        var sounds = sound.AddComponent<SoundController>();
        sounds.EngineIdle = MachinePieces.Sound("EngineIdle");
        sounds.IdleVolume = 0.25f;
        sounds.Sounds = MachinePieces.SoundSet(sound.transform, ["Hydraulic_1", "Hydraulic_2", "Slide_Up", "Slide_Down", "Clank", "Scoop", "Dump"], static name => name);

        var machine = root.AddComponent<ExcavatorController>();
        machine.MachineType = MachineType.Excavator;
        machine.DirtAutoDestroyLevel = Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.PitDeformableGround = pit;
        machine.Truck_Top_Left = MachinePieces.Marker(root.transform, "Truck Top Left", new Vector2(9.5f, 1.5f), 0f);
        machine.Cab_Bottom_Right = MachinePieces.Marker(root.transform, "Cab Bottom Right", new Vector2(3.0f, 1.3f), 0f);
        machine.DirtTemplate = DumpTruckTemplate.DirtParticle(winter, root.transform);
        machine.OperatorSet = Operators();
        machine.OperatorPosition = MachinePieces.Marker(root.transform, "Operator Position", new Vector2(2.37f, 1.53f), 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
        return machine;
    }

    /// <summary>A heap of dirt between two x, standing on the road, that the machine digs.</summary>
    internal static DeformableGround Heap(Transform parent, string name, float left, float right, float roadY, float height, AnimationCurve shape)
    {
        var foot = MachinePieces.FlatCurve(parent, name + " Foot", new Vector2(left, roadY), new Vector2(right, roadY));
        var floor = MachinePieces.FlatCurve(parent, name + " Floor", new Vector2(left, roadY - 0.15f), new Vector2(right, roadY - 0.15f));
        var curve = MachinePieces.FlatCurve(parent, name, new Vector2(left, 0f), new Vector2(right, height));
        curve.MasterTileCurve = foot;
        curve.Curve = shape;
        var dirtObject = new SceneObject("Dirt") { layer = MachinePieces.Layer("Dirt") };
        dirtObject.transform.SetParent(curve.transform, false);
        dirtObject.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        dirtObject.AddComponent<MeshFilter>();
        dirtObject.AddComponent<MeshRenderer>().sharedMaterial = Resources.Load<Material>("Quorvik/Theme/GameplayDirtPit");
        dirtObject.AddComponent<EdgeCollider2D>();
        var ground = dirtObject.AddComponent<DeformableGround>();
        ground.Resolution = 10f;
        ground.FloorMode = FloorGenerationMode.TileCurve;
        ground.FloorTileCurve = floor;
        ground.ShovelLayerMask = 1 << MachinePieces.Layer("Shovel");
        ground.MaterialForMetaballMode = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Solid);
        ground.RegenerateMeshes(65000);
        var surface = new SceneObject("Metaball Surface") { layer = MachinePieces.Layer("Metaball") };
        surface.transform.SetParent(curve.transform, false);
        surface.AddComponent<MeshFilter>();
        surface.AddComponent<MeshRenderer>().sharedMaterial = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Strip);
        surface.AddComponent<DeformableGroundMetaballSurface>();
        return ground;
    }

    /// <summary>The title's operator set; without it (a broken package) the machine gets no operator, and the log says why.</summary>
    internal static MachineOperatorSet? Operators()
    {
        var set = Resources.Load<MachineOperatorSet>(OperatorSetPath);
        if (set == null) Debug.LogError("[SecondExcavatorTemplate] No operator set at " + OperatorSetPath);
        return set;
    }
}
