using Engine;
using Engine.Physics2D;
using Quorvik.Driving;
using Quorvik.Machines.Excavator2;
using Quorvik.Terrain;

namespace Quorvik.Machines.Spinner;

/// <summary>
/// Puts the spinner together on its stop of the road, laid out against the truck's loading dock: a wheel of eight
/// scoops on a boom from the carrier, dipping into its pile; the scoops tip over at the top of the wheel onto a chute
/// inside it, which slides the dirt down into the truck's bed. The art is the machines' (`Quorvik/Art/Machines/`), the
/// dirt the theme's.
/// </summary>
public static class SpinnerTemplate
{
    /// <summary>How far left of the loading dock the machine's origin stands: the chute then ends over the truck's bed.</summary>
    public const float DockOffset = 12.35f;

    /// <summary>The wheel's hub from the machine's origin, and its radius.</summary>
    public static readonly Vector2 Hub = new(7.6f, 3.2f);

    public const float Radius = 2.3f;

    public const int ScoopCount = 8;

    /// <summary>Builds the spinner under a parent with its origin on the road at the given height, left of a dock x.</summary>
    public static SpinnerController Build(Transform parent, float dockX, float roadY, bool winter) =>
        Build(parent, dockX, roadY, winter, MachinePieces.TruckRim);

    /// <summary>The same for a bed whose rim stands <paramref name="rim"/> over the road: the chute's foot stands over it.</summary>
    public static SpinnerController Build(Transform parent, float dockX, float roadY, bool winter, float rim)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        var origin = parent.position;
        var x0 = dockX - DockOffset - origin.x;
        var y0 = roadY - origin.y;
        var up = rim - 1.25f;
        var pile = SecondExcavatorTemplate.Heap(parent, "Pile", x0 + 4f, x0 + 9.7f, y0, 1f, new AnimationCurve(
            new Keyframe(0.000f, 0f, 3.71f, 3.71f), new Keyframe(0.175f, 0.65f, 3.56f, 3.56f), new Keyframe(0.281f, 1.0f, 0.81f, 0.81f),
            new Keyframe(0.421f, 0.85f, -1.14f, -1.14f), new Keyframe(0.632f, 0.6f, -0.52f, -0.52f), new Keyframe(0.807f, 0.65f, -0.89f, -0.89f),
            new Keyframe(0.912f, 0.35f, -3.37f, -3.37f), new Keyframe(1.000f, 0f, -3.99f, -3.99f)));
        pile.LandslideAngle = 35f;

        var root = new SceneObject("Spinner Machine");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(x0, y0, 0f);
        MachinePieces.Art(root.transform, "ExcavatorBody", Vector2.zero, 0.013f, 0.2f);
        var boomFoot = new Vector2(3.3f, 1.5f);
        var boom = MachinePieces.Marker(root.transform, "Boom", boomFoot, 0.15f);
        var reach = Hub - boomFoot;
        boom.localRotation = Quaternion.Euler(0f, 0f, MathF.Atan2(reach.y, reach.x) * Mathf.Rad2Deg);
        MachinePieces.Art(boom, "ExcavatorBoom", new Vector2(-0.516f, -0.264f), new Vector2(0.02347f * reach.magnitude / 4.6f, 0.012f), 0f);

        // The wheel turns about its parent's origin: the scoops are hung round that point.
        var spinnerObject = new SceneObject("Spinner");
        spinnerObject.transform.SetParent(root.transform, false);
        spinnerObject.transform.localPosition = new Vector3(Hub.x, Hub.y, 0f);
        var wheelObject = new SceneObject("Wheel");
        wheelObject.transform.SetParent(spinnerObject.transform, false);
        var wheelBody = wheelObject.AddComponent<Rigidbody2D>();
        wheelBody.gravityScale = 0f;
        wheelBody.angularDrag = SpinnerController.FreeDrag;
        // A heavy wheel (its weight spread to the rim) follows the finger without shaking.
        var hub = wheelObject.AddComponent<CircleCollider2D>();
        hub.radius = Radius;
        hub.isTrigger = true;
        var axle = wheelObject.AddComponent<HingeJoint2D>();
        axle.autoConfigureConnectedAnchor = false;
        var hubWorld = spinnerObject.transform.position;
        axle.connectedAnchor = new Vector2(hubWorld.x, hubWorld.y);
        MachinePieces.Art(wheelObject.transform, "SpinnerWheel", new Vector2(-2.5f, -2.5f), 0.01f, 0.3f);
        var wheel = wheelObject.AddComponent<Spinner>();
        wheel.ScoopCount = ScoopCount;
        wheel.RadiusMarker = MachinePieces.Marker(wheelObject.transform, "Radius", new Vector2(0f, Radius), 0f);

        var template = new SceneObject("Scoop");
        template.transform.SetParent(spinnerObject.transform, false);
        template.SetActive(false);
        template.AddComponent<Rigidbody2D>().gravityScale = 0f;
        var scoop = template.AddComponent<Scoop>();
        scoop.RotationResponse = 0.1f;
        scoop.DumpRotationAngle = -120f;
        scoop.StartAngle = 180f;
        scoop.MidAngle = 135f;
        scoop.EndAngle = 90f;
        scoop.MaxCarvingDepth = 0.5f;
        MachinePieces.Art(template.transform, "SpinnerScoop", new Vector2(-0.45f, -0.7f), 0.01f, -0.1f);
        var blade = new SceneObject("Blade") { layer = MachinePieces.Layer("Shovel") };
        blade.transform.SetParent(template.transform, false);
        blade.transform.localPosition = new Vector3(0f, -0.4f, 0f);
        var cut = blade.AddComponent<CircleCollider2D>();
        cut.radius = 0.32f;
        cut.isTrigger = true;
        scoop.CarveCollider = cut;
        // The scoop's load is built awake (a sleeping curve makes no mesh) and then put in the template.
        var loadRoot = new SceneObject("Scoop Dirt");
        var floor = MachinePieces.FlatCurve(loadRoot.transform, "Scoop Floor", new Vector2(-0.24f, -0.52f), new Vector2(0.24f, -0.52f));
        var top = MachinePieces.FlatCurve(loadRoot.transform, "Scoop Load", new Vector2(-0.24f, -0.5f), new Vector2(0.24f, -0.3f));
        top.Curve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.6f));
        var load = MachinePieces.Load(top, floor, winter);
        load.DoCatastrophicCollapse = true;
        load.DirtTemplate = MachinePieces.Parented(DumpTruckTemplate.DirtParticle(winter), loadRoot.transform);
        load.DirtPoolSize = 16;
        MachinePieces.Tipping(load);
        // What a scoop heaps up over its rim falls back into the pile unseen instead of spraying off the turning wheel.
        load.NoDirtOnLandslides = true;
        load.NoDirtOnLandslideOnSlowDevices = true;
        loadRoot.transform.SetParent(template.transform, false);
        loadRoot.transform.localPosition = new Vector3(0f, 0f, -0.15f);
        wheel.ScoopTemplate = template;

        // The chute inside the wheel, from under the top of the wheel down through its right side to over the bed.
        var chuteFrom = new Vector2(7f, 4.4f);
        var chuteTo = new Vector2(11.1f, 1.75f + up);
        var chute = new SceneObject("Chute");
        chute.transform.SetParent(root.transform, false);
        chute.transform.localPosition = new Vector3(chuteFrom.x, chuteFrom.y, 0.1f);
        var slope = chuteTo - chuteFrom;
        chute.transform.localRotation = Quaternion.Euler(0f, 0f, MathF.Atan2(slope.y, slope.x) * Mathf.Rad2Deg);
        MachinePieces.Art(chute.transform, "SpinnerChute", new Vector2(0f, -0.32f), new Vector2(slope.magnitude / 400f, 0.01f), 0f);
        var edge = chute.AddComponent<EdgeCollider2D>();
        edge.SetPoints([Vector2.zero, new Vector2(slope.magnitude, 0f)]);
        edge.sharedMaterial = new PhysicsMaterial2D("Chute") { friction = 0.05f, bounciness = 0f };

        var machine = root.AddComponent<SpinnerController>();
        machine.MachineType = MachineType.Spinner;
        machine.DirtAutoDestroyLevel = Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.DirtPile = pile;
        machine.AddDirtInterval = 1f;
        machine.MissingDirtThreshold = 1.5f;
        machine.CarvingDecayRate = 1f;
        // Dirt is added under the wheel, where the scoops take it away again.
        machine.AddDirtLocation = MachinePieces.Marker(root.transform, "Add Dirt", new Vector2(7.3f, 1f), 0f);
        machine.OperatorSet = SecondExcavatorTemplate.Operators();
        machine.OperatorPosition = MachinePieces.Marker(root.transform, "Operator Position", new Vector2(2.37f, 1.53f), 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
        return machine;
    }
}
