using Engine;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoPlayset.PathMotion;
using PimoPlayset.Paths;
using PimoPlayset.Spots;
using PimoSignalFlow;
using PimoTouch;
using Path = PimoPlayset.Paths.Path;

namespace Pimo.Sandbox;

/// <summary>
/// The toy train at the meadow's right end: an engine and two wagons on a track with a little hill. It runs to one
/// end, toots and runs back; a finger that takes any car pulls the whole train along the track. The cars ride the
/// track on two path bodies each and tilt with it; their wheels roll.
/// </summary>
public static class GardenTrain
{
    /// <summary>The track's points (from its left end, world units); the rails are drawn through the same points.</summary>
    public static readonly Vector2[] Track =
    [
        new(0f, 0f), new(160f, 0f), new(230f, 10f), new(290f, 24f), new(350f, 30f), new(410f, 24f), new(470f, 10f), new(540f, 0f), new(700f, 0f),
    ];

    /// <summary>The track's height: where the wheels run (world y).</summary>
    public const float Rail = PlaysetDemo.Lawn - 34f;

    /// <summary>The cars, rear to front: art, width, and the place of their wheels (x from the middle).</summary>
    private static readonly (string Art, float Width, float Wheel)[] Cars = [("TrainWagon", 104f, 32f), ("TrainWagon", 104f, 32f), ("TrainEngine", 124f, 38f)];

    public static GardenTrainEngine Build(Transform meadow, Camera camera, bool winter)
    {
        var train = GardenMeadow.Child(meadow, "Train", new Vector3(GardenMeadow.TrackLeft, Rail, 14f));
        train.SetActive(false);
        PlaysetDemo.Tint(PlaysetDemo.Picture(train.transform, winter ? "TrainTrackWinter" : "TrainTrack", new Vector2(20f, 56f), new Vector3(0f, 0f, 2f)));
        var path = train.AddComponent<Path>();
        path.Data = PathData.FromPoints(Track);

        var signal = train.AddComponent<SignalingSpotDriver>();
        var search = train.AddComponent<PathTrainCarsSearch>();
        search.IsSearchCached = true;
        var cars = GardenMeadow.Child(train.transform, "Cars");
        search.SearchRoot = cars.transform;
        var bodies = train.AddComponent<PathTrainBodiesProvider>();
        bodies.PathTrainCarsProvider = search;

        var engine = train.AddComponent<GardenTrainEngine>();
        engine.Cars = search;
        engine.Path = path;
        engine.Toot = GardenMeadow.Sound(train.transform, "Toot", volume: 0.55f);
        var arranger = train.AddComponent<PathTrainCarsArranger>();
        arranger.TrainCarsProvider = search;
        arranger.Path = path;
        arranger.NormalizedDistance = 0.15f;
        engine.Arranger = arranger;
        engine.SignalProvider = signal;

        var setter = train.AddComponent<PathVelocitiesSetter>();
        setter.PathBodiesProvider = bodies;
        setter.PathVelocityProvider = engine;
        setter.SignalProvider = engine;
        ISignalProvider last = setter;

        float x = 60f;
        var built = new List<(PathBodyTangent Tangent, Moveable Body, Rotatable Tilt, PathBody Rear, PathBody Front, Rotatable[] Wheels)>();
        for (int i = 0; i < Cars.Length; i++)
        {
            var (art, width, wheel) = Cars[i];
            built.Add(Car(train.transform, cars.transform, $"{art} {i}", art, width, wheel, new Vector2(x + width / 2f, 0f), camera, i));
            x += width;
        }
        foreach (var car in built)
        {
            var mover = train.AddComponent<PathTangentMover>();
            mover.PathBodyTangent = car.Tangent;
            mover.SignalProvider = last;
            last = mover;
        }
        foreach (var car in built)
        {
            var place = train.AddComponent<PathTangentPositionBinding>();
            place.Tangent = car.Tangent;
            place.Moveable = car.Body;
            place.SignalProvider = last;
            var tilt = train.AddComponent<PathTangentRotationBinding>();
            tilt.Tangent = car.Tangent;
            tilt.Rotatable = car.Tilt;
            tilt.SignalProvider = place;
            last = tilt;
            foreach (var wheel in car.Wheels)
            {
                var roll = train.AddComponent<PathVelocityToRotation>();
                roll.PathBody = car.Front;
                roll.Rotatable = wheel;
                roll.SignalProvider = last;
                last = roll;
            }
        }
        train.SetActive(true);
        return engine;
    }

    private static (PathBodyTangent, Moveable, Rotatable, PathBody, PathBody, Rotatable[]) Car(Transform train, Transform cars, string name, string art, float width, float wheel, Vector2 at, Camera camera, int order)
    {
        var so = GardenMeadow.Child(cars, name, new Vector3(at.x, at.y, -order * 0.5f));
        var body = so.AddComponent<Moveable>();
        var tilt = GardenMeadow.Child(so.transform, "Tilt");
        var rotatable = tilt.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = new Vector2(0f, 40f);
        PlaysetDemo.Tint(PlaysetDemo.Picture(tilt.transform, art, new Vector2(width / 2f + 6f, 96f), new Vector3(0f, 0f, 0f)));
        var wheels = new Rotatable[2];
        for (int i = 0; i < 2; i++)
        {
            var hub = GardenMeadow.Child(tilt.transform, "Wheel " + i, new Vector3(i == 0 ? -wheel : wheel, 13f, -0.2f));
            var turning = hub.AddComponent<Rotatable>();
            turning.LocalEndPoint = new Vector2(0f, 13f);
            PlaysetDemo.Tint(PlaysetDemo.Picture(hub.transform, "TrainWheel", new Vector2(15f, 15f), Vector3.zero));
            wheels[i] = turning;
        }

        var rear = GardenMeadow.Child(train, name + " Rear").AddComponent<PathBody>();
        var front = GardenMeadow.Child(train, name + " Front").AddComponent<PathBody>();
        var tangent = so.AddComponent<PathBodyTangent>();
        tangent.SetBodies(rear, front);

        var grabbable = so.AddComponent<Grabbable>();
        GardenMeadow.Touch(so, camera, new Vector2(0f, 40f), new Vector2(width / 2f + 6f, 50f), 9);
        so.AddComponent<TouchAreaGrabber>().Mode = GrabberMode.LastTouch;
        var car = so.AddComponent<PathTrainCar>();
        car.Grabbable = grabbable;
        car.PathBodyTangent = tangent;
        car.LeftPathContact = GardenMeadow.Child(so.transform, "Rear Contact", new Vector3(-wheel, 0f, 0f)).transform;
        car.RightPathContact = GardenMeadow.Child(so.transform, "Front Contact", new Vector3(wheel, 0f, 0f)).transform;
        car.LeftEdge = GardenMeadow.Child(so.transform, "Rear Edge", new Vector3(-width / 2f, 0f, 0f)).transform;
        car.RightEdge = GardenMeadow.Child(so.transform, "Front Edge", new Vector3(width / 2f, 0f, 0f)).transform;
        return (tangent, body, rotatable, rear, front, wheels);
    }
}

/// <summary>
/// The train's speed along its track, read by the velocity setter once a frame: toward the finger while a car is
/// held, else easing to a cruise that turns round (with a toot) near either end; never past the buffers. It works it out
/// once per signal, before the setter reads it.
/// </summary>
public sealed class GardenTrainEngine : PathStep, IFloatProvider
{
    public const float Cruise = 1.2f, Ease = 0.05f, DragStrength = 0.15f, TurnMargin = 60f, EndMargin = 30f;

    public IPathTrainCarsProvider? Cars { get; set; }

    public Path? Path { get; set; }

    public PathTrainCarsArranger? Arranger { get; set; }

    public SceneObject? Toot { get; set; }

    /// <summary>+1 toward the track's right end, −1 toward its left.</summary>
    public float Heading { get; set; } = 1f;

    public float Speed { get; private set; }

    private bool _arranged;

    [DataProvider]
    public float Value => Speed;

    protected override void Start() => Arrange();

    public override void OnSignal()
    {
        Arrange();
        Speed = Step();
        Relay();
    }

    private void Arrange()
    {
        if (_arranged || Arranger == null) return;
        _arranged = true;
        Arranger.OnSignal();
    }

    private float Step()
    {
        if (Cars == null || Path?.Data is not { } data) return 0f;
        float rear = float.MaxValue, front = float.MinValue, pull = 0f;
        bool held = false;
        foreach (var car in Cars.Value)
        {
            if (car.PathBodyTangent is not { } tangent || tangent.LeftBody is not { } l || tangent.RightBody is not { } r) continue;
            rear = MathF.Min(rear, l.Distance);
            front = MathF.Max(front, r.Distance);
            if (car.Grabbable is { IsGrabbed: true } g)
            {
                held = true;
                pull = tangent.InverseTransformVector((g.TouchPosition - g.Position - g.GrabOffset) * DragStrength).x;
            }
        }
        if (rear == float.MaxValue) return 0f;
        float v;
        if (held) v = pull;
        else
        {
            if (Heading > 0f && front >= data.Length - TurnMargin || Heading < 0f && rear <= TurnMargin)
            {
                Heading = -Heading;
                GardenMeadow.Play(Toot);
            }
            v = Speed + Ease * (Heading * Cruise - Speed);
        }
        // The cars' ends reach past their wheels: the wheels stop short of the track's ends, so the buffers are never passed.
        return Mathf.Clamp(v, MathF.Min(0f, EndMargin - rear), MathF.Max(0f, data.Length - EndMargin - front));
    }
}
