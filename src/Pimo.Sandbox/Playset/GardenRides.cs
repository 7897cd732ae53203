using Engine;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Sockets;
using PimoPlayset.Spots.Common;
using PimoPlayset.Spots.Vehicles;
using PimoPlayset.Utils.PropertyAttributes;
using PimoTouch;

namespace Pimo.Sandbox;

/// <summary>
/// The meadow's rides: a merry-go-round that a finger swiping across it (or a piece carried past it) sets spinning,
/// its horses going round its pole, and a little car that a finger drags along the lawn, bouncing on its springs,
/// with a seat for a piece to ride on.
/// </summary>
public static class GardenRides
{
    /// <summary>The merry-go-round's horses: how far out they ride, how high the turn is seen, where they ride (above the lawn).</summary>
    public const float RideRadius = 122f, RideDepth = 22f, RideHeight = 38f;

    public static Moveable BuildCarousel(Transform meadow, Camera camera, Socket falling, Socket drag, bool winter)
    {
        var so = GardenMeadow.Child(meadow, "Merry-go-round", new Vector3(GardenMeadow.CarouselX, PlaysetDemo.Lawn, 22f));
        so.SetActive(false);
        var body = so.AddComponent<Moveable>();
        PlaysetDemo.Tint(PlaysetDemo.Picture(so.transform, "CarouselBase", new Vector2(150f, 60f), new Vector3(0f, 0f, 3f)));
        PlaysetDemo.Tint(PlaysetDemo.Picture(so.transform, "CarouselPole", new Vector2(12f, 300f), Vector3.zero));
        PlaysetDemo.Tint(PlaysetDemo.Picture(so.transform, winter ? "CarouselTopWinter" : "CarouselTop", new Vector2(160f, 110f), new Vector3(0f, 230f, -3f)));

        var spindle = GardenMeadow.Child(so.transform, "Spindle", new Vector3(0f, 120f, 0f));
        var rotatable = spindle.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = new Vector2(0f, 130f);
        spindle.AddComponent<Grabbable>();
        GardenMeadow.Touch(spindle, camera, Vector2.zero, new Vector2(150f, 150f), 7);
        spindle.AddComponent<TouchAreaGrabber>();
        spindle.AddComponent<Spinner>();
        var driver = so.AddComponent<SpinnerDriver>();
        driver.AirSocket = falling;
        driver.HandSocket = drag;
        driver.Friction = 0.012f;
        driver.MaxAngularVelocity = 6f;

        var layout = so.AddComponent<GardenCarousel>();
        layout.Spindle = rotatable;
        string[] horses = ["CarouselHorseRed", "CarouselHorseBlue", "CarouselHorseGreen"];
        var seats = new Transform[horses.Length];
        for (int i = 0; i < horses.Length; i++)
        {
            var seat = GardenMeadow.Child(so.transform, "Horse " + i);
            PlaysetDemo.Tint(PlaysetDemo.Picture(seat.transform, horses[i], new Vector2(45f, 230f), Vector3.zero));
            seats[i] = seat.transform;
        }
        layout.Seats = seats;
        so.SetActive(true);
        return body;
    }

    public static void BuildCar(Transform meadow, Transform sockets, Camera camera, bool winter)
    {
        var so = GardenMeadow.Child(meadow, "Toy Car", new Vector3(GardenMeadow.CarX, PlaysetDemo.Lawn, 16f));
        so.SetActive(false);
        so.AddComponent<Moveable>();
        so.AddComponent<Grabbable>();
        GardenMeadow.Touch(so, camera, new Vector2(0f, 45f), new Vector2(92f, 55f), 9);
        so.AddComponent<TouchAreaGrabber>().Mode = GrabberMode.LastTouch;
        so.AddComponent<GrabbedPanTarget>();

        var spring = GardenMeadow.Child(so.transform, "Body", new Vector3(0f, 0f, 0f));
        spring.AddComponent<Moveable>();
        var suspension = spring.AddComponent<VehicleSuspension>();
        suspension.UpperLimit = 12f;
        suspension.LowerLimit = -8f;
        suspension.Mass = 1f;
        suspension.Stiffness = 0.18f;
        suspension.Damping = 0.22f;
        suspension.GravityStrength = 0.6f;
        PlaysetDemo.Tint(PlaysetDemo.Picture(spring.transform, winter ? "ToyCarWinter" : "ToyCar", new Vector2(90f, 96f), Vector3.zero));

        // The seat: a piece let go over it rides along (and presses the springs).
        var map = meadow.sceneObject.GetComponent<SocketProximityMap>() ?? meadow.sceneObject.AddComponent<SocketProximityMap>();
        if (sockets.Find("Drag")?.GetComponent<SnappingPieceAcceptor>() is { } acceptor && !acceptor.ProximityMaps.Contains(map)) acceptor.ProximityMaps.Add(map);
        spring.AddComponent<SnappingForce>().ForceClamp = 10f;
        var seat = GardenMeadow.Child(spring.transform, "Seat", new Vector3(-14f, 62f, -0.5f));
        seat.AddComponent<Socket>();
        seat.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
        seat.AddComponent<SocketProximityPoint>();
        seat.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;

        var wheels = new Rotatable[2];
        for (int i = 0; i < 2; i++)
        {
            var hub = GardenMeadow.Child(so.transform, "Wheel " + i, new Vector3(i == 0 ? -52f : 52f, 20f, -1f));
            var wheel = hub.AddComponent<Rotatable>();
            wheel.LocalEndPoint = new Vector2(0f, 20f);
            PlaysetDemo.Tint(PlaysetDemo.Picture(hub.transform, "CarWheel", new Vector2(22f, 22f), Vector3.zero));
            wheels[i] = wheel;
        }
        var mover = so.AddComponent<VehicleMover>();
        mover.Mass = 1f;
        mover.Friction = 0.05f;
        mover.LeftBound = PlaysetDemo.WorldEnd + 100f;
        mover.RightBound = GardenMeadow.End - 100f;
        mover.Wheels = wheels;
        var dragger = so.AddComponent<VehicleDragger>();
        dragger.Response = 0.2f;
        so.AddComponent<VehicleDriver>();
        so.SetActive(true);
    }
}

/// <summary>
/// Lays the merry-go-round's horses round its pole from the spindle's turn: seen from the front, a horse goes right
/// across the front and left across the back, smaller and behind the pole there, and faces the way it goes.
/// </summary>
public sealed class GardenCarousel : ScriptComponent
{
    public Rotatable? Spindle { get; set; }

    public Transform[] Seats { get; set; } = [];

    protected override void LateUpdate()
    {
        if (Spindle == null) return;
        float turn = Spindle.Radians;
        float spin = Spindle.AngularVelocity;
        for (int i = 0; i < Seats.Length; i++)
        {
            float a = turn + i * (2f * MathF.PI / Seats.Length) + 0.4f;
            float sin = MathF.Sin(a), cos = MathF.Cos(a);
            // Below the middle (sin < 0) is the near side.
            float near = -sin;
            float size = 0.86f + 0.14f * near;
            float way = -sin * (spin < 0f ? -1f : 1f) >= 0f ? 1f : -1f;
            var seat = Seats[i];
            seat.localPosition = new Vector3(GardenRides.RideRadius * cos, GardenRides.RideHeight - GardenRides.RideDepth * near, near >= 0f ? -1f - near : 1f - near);
            seat.localScale = new Vector3(way * size, size, 1f);
        }
    }
}
