using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Quorvik.Machines.Spinner;
using Quorvik.Terrain;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>Where the spinner's wheel turns, and the ring its scoops hang from.</summary>
    private static readonly Vector2 SpinnerHub = new(-1f, -0.3f);

    private const float SpinnerRadius = 2.3f;

    /// <summary>
    /// The spinner's stop: a wheel of eight scoops on a boom from the machine on the left, dipping into its pile; the
    /// scoops tip over at the top of the wheel onto a chute inside it, which slides the dirt into the bin on the right.
    /// </summary>
    private static Stop Spinner(Camera camera, StandInBed bed, Palette palette)
    {
        var pile = Heap("Pile", -4.6f, 1.1f, 1.35f, palette, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.85f),
            new Keyframe(0.55f, 1f), new Keyframe(0.85f, 0.7f), new Keyframe(1f, 0f)));

        var root = new SceneObject("Spinner Machine");
        root.SetActive(false);
        root.transform.position = new Vector3(-8.6f, RoadLevel, 0f);
        Art(root.transform, "ExcavatorBody", Vector2.zero, 0.013f, 0.2f);
        var hubLocal = SpinnerHub - new Vector2(-8.6f, RoadLevel);
        var boomFoot = new Vector2(3.3f, 1.5f);
        var boom = Marker(root.transform, "Boom", boomFoot);
        boom.localPosition += new Vector3(0f, 0f, 0.15f);
        var reach = hubLocal - boomFoot;
        boom.localRotation = Quaternion.Euler(0f, 0f, MathF.Atan2(reach.y, reach.x) * Mathf.Rad2Deg);
        Art(boom, "ExcavatorBoom", new Vector2(-0.516f, -0.264f), new Vector2(0.02347f * reach.magnitude / 4.6f, 0.012f), 0f);

        // The wheel turns about its parent's origin: the scoops are hung round that point.
        var spinnerObject = new SceneObject("Spinner");
        spinnerObject.transform.SetParent(root.transform, false);
        spinnerObject.transform.localPosition = new Vector3(hubLocal.x, hubLocal.y, 0f);
        var wheelObject = new SceneObject("Wheel");
        wheelObject.transform.SetParent(spinnerObject.transform, false);
        var wheelBody = wheelObject.AddComponent<Rigidbody2D>();
        wheelBody.gravityScale = 0f;
        wheelBody.angularDrag = SpinnerController.FreeDrag;
        var hub = wheelObject.AddComponent<CircleCollider2D>();
        // A heavy wheel (its weight spread to the rim) follows the finger without shaking.
        hub.radius = SpinnerRadius;
        hub.isTrigger = true;
        var axle = wheelObject.AddComponent<HingeJoint2D>();
        axle.autoConfigureConnectedAnchor = false;
        axle.connectedAnchor = SpinnerHub;
        Art(wheelObject.transform, "SpinnerWheel", new Vector2(-2.5f, -2.5f), 0.01f, 0.3f);
        var wheel = wheelObject.AddComponent<Spinner>();
        wheel.ScoopCount = 8;
        wheel.RadiusMarker = Marker(wheelObject.transform, "Radius", new Vector2(0f, SpinnerRadius));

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
        Art(template.transform, "SpinnerScoop", new Vector2(-0.45f, -0.7f), 0.01f, -0.1f);
        var blade = new SceneObject("Blade") { layer = GroundSandbox.ShovelLayer };
        blade.transform.SetParent(template.transform, false);
        blade.transform.localPosition = new Vector3(0f, -0.4f, 0f);
        var cut = blade.AddComponent<CircleCollider2D>();
        cut.radius = 0.32f;
        cut.isTrigger = true;
        scoop.CarveCollider = cut;
        // The scoop's load is built awake (a sleeping curve makes no mesh) and then put in the template.
        var loadRoot = new SceneObject("Scoop Dirt");
        var floor = new SceneObject("Scoop Floor").AddComponent<TileCurve>();
        floor.transform.SetParent(loadRoot.transform, false);
        floor.AnchorA = new Vector2(-0.24f, -0.52f);
        floor.AnchorB = new Vector2(0.24f, -0.52f);
        floor.Curve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        var top = new SceneObject("Scoop Load").AddComponent<TileCurve>();
        top.transform.SetParent(loadRoot.transform, false);
        top.AnchorA = new Vector2(-0.24f, -0.5f);
        top.AnchorB = new Vector2(0.24f, -0.3f);
        top.Curve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.6f));
        var load = Dirt(top, floor, palette, 10f, false);
        load.DoCatastrophicCollapse = true;
        load.DirtTemplate = GroundSandbox.DirtTemplate(palette.Dirt);
        load.DirtPoolSize = 16;
        Tipping(load);
        // What a scoop heaps up over its rim falls back into the pile unseen instead of spraying off the turning wheel.
        load.NoDirtOnLandslides = true;
        load.NoDirtOnLandslideOnSlowDevices = true;
        loadRoot.transform.SetParent(template.transform, false);
        loadRoot.transform.localPosition = new Vector3(0f, 0f, -0.15f);
        wheel.ScoopTemplate = template;

        // The chute inside the wheel, from under the top of the wheel down through its right side to the bin.
        var chuteFrom = new Vector2(-1.6f, 0.9f);
        var chuteTo = new Vector2(2.5f, -1.25f);
        var chute = new SceneObject("Chute");
        chute.transform.position = new Vector3(chuteFrom.x, chuteFrom.y, 0.1f);
        var slope = chuteTo - chuteFrom;
        chute.transform.rotation = Quaternion.Euler(0f, 0f, MathF.Atan2(slope.y, slope.x) * Mathf.Rad2Deg);
        Art(chute.transform, "SpinnerChute", new Vector2(0f, -0.32f), new Vector2(slope.magnitude / 400f, 0.01f), 0f);
        var edge = chute.AddComponent<EdgeCollider2D>();
        edge.SetPoints([Vector2.zero, new Vector2(slope.magnitude, 0f)]);
        edge.sharedMaterial = new PhysicsMaterial2D("Chute") { friction = 0.05f, bounciness = 0f };

        var machine = root.AddComponent<SpinnerController>();
        machine.MachineType = Quorvik.MachineType.Spinner;
        machine.DirtAutoDestroyLevel = Quorvik.Machines.Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.DirtPile = pile;
        machine.AddDirtInterval = 1f;
        machine.MissingDirtThreshold = 1.5f;
        machine.CarvingDecayRate = 1f;
        // Dirt is added under the wheel, where the scoops take it away again.
        machine.AddDirtLocation = Marker(root.transform, "Add Dirt", new Vector2(7.3f, 1f));
        var driver = root.AddComponent<MachineStop>();
        machine.OperatorSet = Operators();
        machine.OperatorPosition = Marker(root.transform, "Operator Position", new Vector2(2.37f, 1.53f));
        machine.OperatorPosition.localPosition += new Vector3(0f, 0f, 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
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
