using Engine;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Eating;
using PimoPlayset.Looking;
using PimoPlayset.PeriodicMotion;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Rigs.Bird;
using PimoPlayset.Sensing;
using PimoPlayset.Sockets;
using PimoPlayset.Walking;
using PimoVectorGraphics;
using Color = Engine.Color;

namespace Pimo.Sandbox;

/// <summary>
/// The garden's two characters on the lawn in front of the table: Pip, a round critter, and a long-legged bird. Both
/// are rigs: they breathe and blink when idle, look (head and eyes) at what the child carries, get a hungry face for
/// food and open their mouths, eat fruit let go near their mouth (the playset's eating acceptor picks the nearest open
/// mouth), pull a face and hop when poked, and sleep at night; the bird walks toward what it looks at on its two IK legs
/// and flaps while it does.
/// </summary>
public static class GardenCritters
{
    public const float CritterX = 10f, BirdX = 330f;

    /// <summary>Where the critter's mouth is while it stands at home (world units).</summary>
    public static readonly Vector2 CritterMouth = new(CritterX, PlaysetDemo.Lawn + 48f);

    /// <summary>The scripted --feed run: the lawn's apple is taken at frame 40, carried to Pip's mouth, held beside it and let go at frame 130.</summary>
    public const int FeedGrabFrame = 40, FeedReleaseFrame = 130;

    static GardenCritters() => EngineRuntime.RegisterReset(static () => Centred.Clear());

    /// <summary>Takes the apple off the lawn, carries it to Pip, holds it before Pip's mouth, then lets it go there (window pixels from the bottom left).</summary>
    public static void Script(Engine.Input.ScriptedInputBackend script)
    {
        var apple = new Vector2(640f + GardenPieces.LawnAppleX, 360f + PlaysetDemo.Lawn + 60f);
        // Beside Pip's mouth, so that the face shows: the apple is held by its middle, above its foot.
        var mouth = new Vector2(640f + CritterMouth.x + 100f, 360f + CritterMouth.y + 60f);
        script.At(FeedGrabFrame).Press(apple);
        for (int i = 1; i <= 30; i++) script.At(FeedGrabFrame + i).Move(Vector2.Lerp(apple, mouth, i / 30f));
        script.At(FeedReleaseFrame).Release();
    }

    private sealed class Looks
    {
        public FaceExpression Happy = null!, Hungry = null!, Looking = null!, Chew = null!, Sleep = null!, Blink = null!, Surprised = null!;
    }

    /// <summary>
    /// Builds the characters, the scene's look-target and mouth maps (on the root, above every piece) and the eating
    /// acceptor: released fruit near an open mouth goes into the eating socket, is eaten and goes back to the
    /// inventory; what rode on it falls.
    /// </summary>
    public static (RigBehaviourDriver critter, RigBehaviourDriver bird) Build(SceneObject root, Transform world, Camera camera, IReadOnlyList<GardenThing> things, Socket falling)
    {
        root.AddComponent<RigManager>();
        var map = root.AddComponent<LookTargetMap>();
        var mouths = root.AddComponent<EaterMap>();
        foreach (var thing in things)
        {
            var target = thing.sceneObject.AddComponent<GrabbedLookTarget>();
            target.Grabbable = thing.Grabbable;
            target.Map = map;
        }
        var eating = Child(root.transform, "Eating", Vector3.zero);
        eating.SetActive(false);
        eating.AddComponent<Socket>();
        var socket = eating.AddComponent<EdiblePieceSocket>();
        socket.DetachedPieceSocket = falling;
        var acceptor = eating.AddComponent<EdiblePieceAcceptor>();
        // After the magic hat (a fruit let go over its opening goes in, even with the bird beside it), before the
        // shelves and the floors.
        acceptor.AcceptorPriority = 15;
        acceptor.DistanceLimit = MouthReach;
        acceptor.SpeedLimit = MouthSpeedLimit;
        acceptor.EdiblePieceSocket = socket;
        acceptor.EaterMap = mouths;
        eating.SetActive(true);
        var critter = Critter(world, camera);
        var bird = Bird(world, camera);
        GardenSplats.Build(world, critter, bird);
        return (critter, bird);
    }

    /// <summary>
    /// How near a mouth the middle of a fruit must be let go to be eaten (world units): anywhere on the face or just
    /// beside it, as the scripted feed holds it (beside and above Pip's head).
    /// </summary>
    public const float MouthReach = 150f;

    /// <summary>
    /// The fastest a fruit let go may move and still be eaten (world units a frame). A held piece trails the finger
    /// and moves at 0.3 of its lag, so a fruit let go on a face at the end of a brisk drag, still up to the reach
    /// behind the finger, is eaten; a fling flies on.
    /// </summary>
    public const float MouthSpeedLimit = 0.3f * MouthReach;

    /// <summary>A character's mouth: a point of the mouths map while the character looks at food, opened by its activator.</summary>
    private static EatingMouth Mouth(SceneObject rig, Transform head, Vector3 at, RigBehaviourDriver driver)
    {
        var so = Child(head, "Mouth Point", at);
        so.AddComponent<Layer>();
        var mouth = so.AddComponent<EatingMouth>();
        mouth.MessageDispatcher = driver;
        rig.AddComponent<EatingMouthActivator>().Mouth = mouth;
        return mouth;
    }

    private static FaceExpression Expression(string name, string eye, string? pupil, string mouth)
    {
        var e = ScriptableAsset.CreateInstance<FaceExpression>();
        e.name = name;
        e.SetMesh(FacePartKey.Eye, CentredMesh(eye));
        e.SetMesh(FacePartKey.Pupil, pupil != null ? CentredMesh(pupil) : null);
        e.SetMesh(FacePartKey.Mouth, CentredMesh(mouth));
        return e;
    }

    private static readonly Dictionary<string, Mesh?> Centred = new();

    /// <summary>A picture's mesh moved so its middle is at its origin (face parts are placed and bounded by their middle).</summary>
    private static Mesh? CentredMesh(string art)
    {
        if (Centred.TryGetValue(art, out var known) && known != null) return known;
        var image = Resources.Load<VectorImage>(PlaysetDemo.Art + art);
        if (image?.mesh is not { } mesh)
        {
            Debug.LogError($"[Playset demo] The picture \"{PlaysetDemo.Art + art}\" is not packaged.");
            return null;
        }
        var centred = new Mesh { name = art + " (centred)" };
        var parts = new CombineInstance[mesh.subMeshCount];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = new CombineInstance { mesh = mesh, subMeshIndex = i, transform = Matrix4x4.Translate(-mesh.bounds.center) };
        centred.CombineMeshes(parts, true, true);
        Centred[art] = centred;
        return centred;
    }

    private static Looks Expressions(string mouth, string hungryMouth, string chewMouth, string sleepMouth) => new()
    {
        Happy = Expression("Happy", "EyeWhite", "Pupil", mouth),
        Looking = Expression("Looking", "EyeWhite", "Pupil", mouth),
        Hungry = Expression("Hungry", "EyeWhite", "Pupil", hungryMouth),
        Chew = Expression("Chew", "EyeClosed", null, chewMouth),
        Sleep = Expression("Sleep", "EyeClosed", null, sleepMouth),
        Blink = Expression("Blink", "EyeClosed", null, mouth),
        Surprised = Expression("Surprised", "EyeWhite", "Pupil", hungryMouth),
    };

    private static SceneObject Child(Transform parent, string name, Vector3 at)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = at;
        return so;
    }

    private static FacePart Part(Transform parent, string name, FacePartKey key, Vector3 at, Material? material)
    {
        var so = Child(parent, name, at);
        var filter = so.AddComponent<MeshFilter>();
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        var part = so.AddComponent<FacePart>();
        part.Key = key;
        return part;
    }

    /// <summary>A face of two eyes and a mouth, facing the child; its parts show the expression's meshes.</summary>
    private static Face MakeFace(Transform parent, Vector3 at, float eyeGap, Vector3 mouthAt, Looks looks)
    {
        var so = Child(parent, "Face", at);
        // Every face picture is flat colour: one vertex-colour material serves all the parts, whatever they show.
        var material = Resources.Load<VectorImage>(PlaysetDemo.Art + "EyeWhite")?.material;
        for (int i = 0; i < 2; i++)
        {
            var eyeObject = Child(so.transform, i == 0 ? "Left Eye" : "Right Eye", new Vector3((i == 0 ? -1f : 1f) * eyeGap, 0f, -0.2f));
            var eye = eyeObject.AddComponent<Eye>();
            eye.Shape = Part(eyeObject.transform, "White", FacePartKey.Eye, Vector3.zero, material);
            eye.Pupil = Part(eyeObject.transform, "Pupil", FacePartKey.Pupil, new Vector3(0f, 0f, -0.1f), material);
            eye.PupilResponse = 0.25f;
        }
        Part(so.transform, "Mouth", FacePartKey.Mouth, mouthAt, material);
        var face = so.AddComponent<Face>();
        face.Transition = looks.Blink;
        face.TransitionDuration = 0.3f;
        face.ApplyExpression(looks.Happy, true);
        return face;
    }

    private static T State<T>(Transform rig, string name) where T : ScriptComponent => Child(rig, name, Vector3.zero).AddComponent<T>();

    private static FaceBehaviour FaceState(CompoundBehaviour state, Face face, params FaceExpression[] expressions)
    {
        var behaviour = state.sceneObject.AddComponent<FaceBehaviour>();
        behaviour.Face = face;
        behaviour.IgnoreAudio = true;
        behaviour.Expressions = expressions;
        state.AddBehaviour(behaviour);
        return behaviour;
    }

    private static TimeoutBehaviour Timeout(CompoundBehaviour state, float seconds)
    {
        var timeout = state.sceneObject.AddComponent<TimeoutBehaviour>();
        timeout.Duration = seconds;
        state.AddBehaviour(timeout);
        return timeout;
    }

    /// <summary>The states and messages every demo character has; returns the driver, the look state and its look behaviour.</summary>
    private static (RigBehaviourDriver driver, CompoundBehaviour lookState, LookBehaviour look) Behaviours(
        SceneObject rig, Moveable body, Face face, Looks looks, RotationSpring head, float viewExtent, float lookDistance)
    {
        var driver = rig.AddComponent<RigBehaviourDriver>();
        driver.DriverPriority = 10;
        var switcher = rig.AddComponent<RigBehaviourSwitcher>();

        var idle = State<CompoundBehaviour>(rig.transform, "Idle");
        FaceState(idle, face, looks.Happy);
        var breathe = idle.sceneObject.AddComponent<Breathe>();
        breathe.MotionTarget = body;
        breathe.AmpScale = 0.02f;
        idle.AddBehaviour(breathe);
        var focuser = idle.sceneObject.AddComponent<LookTargetFocuser>();
        focuser.Face = face;
        focuser.Interval = 0.2f;
        focuser.ViewExtent = viewExtent;
        idle.AddBehaviour(focuser);

        var lookObject = Child(rig.transform, "Look", Vector3.zero);
        var faceBehaviour = lookObject.AddComponent<FaceBehaviour>();
        faceBehaviour.Face = face;
        faceBehaviour.IgnoreAudio = true;
        var look = lookObject.AddComponent<LookBehaviour>();
        look.HungryExpression = looks.Hungry;
        look.LookingExpression = looks.Looking;
        look.HeadSpring = head;
        look.HeadAngleLimit = 14f;
        look.HeadAngleResponse = 0.15f;
        look.MaxLookDistance = lookDistance;
        var defocuser = lookObject.AddComponent<LookTargetDefocuser>();
        defocuser.Face = face;
        defocuser.Interval = 0.2f;
        defocuser.ViewExtent = viewExtent;
        defocuser.AttentionSpan = 0.6f;
        var lookState = lookObject.AddComponent<CompoundBehaviour>();
        lookState.AddBehaviour(look);
        lookState.AddBehaviour(faceBehaviour);
        lookState.AddBehaviour(defocuser);

        var eat = State<CompoundBehaviour>(rig.transform, "Eat");
        GardenVoices.Voice(eat, FaceState(eat, face, looks.Chew), looks.Chew, "Munch");
        var chew = eat.sceneObject.AddComponent<PeriodicTorque>();
        eat.AddBehaviour(chew);
        Timeout(eat, 1.6f);

        var poked = State<CompoundBehaviour>(rig.transform, "Poked");
        GardenVoices.Voice(poked, FaceState(poked, face, looks.Surprised), looks.Surprised, "Oh");
        Timeout(poked, 0.9f);

        var sleep = State<CompoundBehaviour>(rig.transform, "Sleep");
        FaceState(sleep, face, looks.Sleep);
        var snore = sleep.sceneObject.AddComponent<Breathe>();
        snore.MotionTarget = body;
        snore.AmpScale = 0.025f;
        snore.FreqScale = 0.3f;
        sleep.AddBehaviour(snore);

        // A poke hops the body: an impulse through the body's routing, restarted by the body reaction message.
        var hop = Child(rig.transform, "Hop", Vector3.zero);
        var routing = hop.AddComponent<ForceRouting>();
        routing.Target = rig.GetComponent<GardenCritterBody>();
        var impulse = hop.AddComponent<Impulse>();
        impulse.Angle = 90f;
        impulse.Magnitude = 1f;
        rig.AddComponent<BodyReactionActivator>().BodyReaction = impulse;

        switcher.IdleState = idle;
        switcher.LookState = lookState;
        switcher.EatReactionState = eat;
        switcher.FaceReactionState = poked;
        switcher.SleepState = sleep;
        driver.Behaviour = idle;
        rig.AddComponent<GardenRigSleeper>().Behaviours = driver;
        rig.GetComponent<GardenPoke>()!.Behaviours = driver;
        return (driver, lookState, look);
    }

    private static SceneObject Art(Transform parent, string art, Vector2 pivot, Vector3 at) => PlaysetDemo.Picture(parent, art, pivot, at);

    private static (RotationSpring spring, Rotatable bone) Spring(SceneObject so, Vector2 end, float stiffness, float damping)
    {
        var bone = so.AddComponent<Rotatable>();
        bone.LocalEndPoint = end;
        var spring = so.AddComponent<RotationSpring>();
        spring.Stiffness = stiffness;
        spring.Damping = damping;
        spring.RotationLimit = 35f;
        return (spring, bone);
    }

    private static (SceneObject rig, Moveable body) Rig(Transform world, string name, float x, float z, Camera camera, Vector2 touchSize, Vector2 touchOffset)
    {
        var rig = Child(world, name, new Vector3(x, PlaysetDemo.Lawn, z));
        rig.SetActive(false);
        var body = rig.AddComponent<Moveable>();
        rig.AddComponent<RigDriver>();
        var hopper = rig.AddComponent<GardenCritterBody>();
        hopper.Body = body;
        hopper.Ground = PlaysetDemo.Lawn;
        var touch = rig.AddComponent<BoxCollider2D>();
        touch.size = touchSize;
        touch.offset = touchOffset;
        var sensor = rig.AddComponent<PassiveTouchSensor>();
        sensor.Camera = camera;
        rig.AddComponent<GardenPoke>().Sensor = sensor;
        return (rig, body);
    }

    private static RigBehaviourDriver Critter(Transform world, Camera camera)
    {
        var (rig, body) = Rig(world, "Pip", CritterX, 20f, camera, new Vector2(140f, 130f), new Vector2(0f, 65f));
        var looks = Expressions("MouthSmile", "MouthOpen", "MouthChew", "MouthSleep");

        // The whole ball tilts on a spring at its feet: it is the head the look behaviour turns.
        var tilt = Child(rig.transform, "Tilt", Vector3.zero);
        var (tiltSpring, _) = Spring(tilt, new Vector2(0f, 120f), 0.08f, 0.12f);
        var tiltDriver = tilt.AddComponent<PartDriver>();
        tiltDriver.DriverPriority = 5;
        var tiltReactor = tilt.AddComponent<RotatingMotionReactor>();
        tiltReactor.MotionSource = body;
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var ear = Child(tilt.transform, side < 0 ? "Left Ear" : "Right Ear", new Vector3(side * 34f, 110f, 1f));
            ear.transform.localEulerAngles = new Vector3(0f, 0f, -side * 18f);
            var (spring, _) = Spring(ear, new Vector2(0f, 50f), 0.05f, 0.08f);
            spring.RestAngle = -side * 18f;
            ear.AddComponent<RotatingMotionReactor>().MotionSource = body;
            ear.AddComponent<PartDriver>().DriverPriority = 3;
            Art(ear.transform, "CritterEar", new Vector2(22f, 58f), Vector3.zero);
        }
        var tail = Child(tilt.transform, "Tail", new Vector3(-58f, 40f, 1.5f));
        var tailBone = tail.AddComponent<Rotatable>();
        var wag = tail.AddComponent<RunningSine>();
        wag.m_Amplitude = 1f;
        wag.m_PhaseStep = 0.025f;
        var wagger = tail.AddComponent<RunningWaveRotationDriver>();
        wagger.Source = wag;
        wagger.Target = tailBone;
        wagger.Amplitude = 18f;
        Art(tail.transform, "CritterTail", new Vector2(68f, 18f), Vector3.zero);
        Art(tilt.transform, "CritterBody", new Vector2(70f, 130f), Vector3.zero);
        var face = MakeFace(tilt.transform, new Vector3(0f, 72f, -1f), 20f, new Vector3(0f, -24f, 0f), looks);

        var (driver, _, _) = Behaviours(rig, body, face, looks, tiltSpring, 420f, 260f);
        Mouth(rig, tilt.transform, new Vector3(0f, 48f, 0f), driver);
        PlaysetDemo.Tint(rig);
        rig.SetActive(true);
        return driver;
    }

    private static RigBehaviourDriver Bird(Transform world, Camera camera)
    {
        var (rig, body) = Rig(world, "Bird", BirdX, 21.5f, camera, new Vector2(120f, 200f), new Vector2(0f, 100f));
        var looks = Expressions("BeakClosed", "BeakOpen", "BeakOpen", "BeakClosed");
        const float Hip = 106f, Bone = 52f;

        // The body rides on its hips, which bob with the walk; it tilts on a spring there (the head the look turns).
        var hips = Child(rig.transform, "Hips", new Vector3(0f, Hip, 0f));
        var hipsBody = hips.AddComponent<Moveable>();
        var tilt = Child(hips.transform, "Tilt", Vector3.zero);
        var (tiltSpring, _) = Spring(tilt, new Vector2(0f, 90f), 0.08f, 0.12f);
        var tiltDriver = tilt.AddComponent<PartDriver>();
        tiltDriver.DriverPriority = 5;
        tilt.AddComponent<RotatingMotionReactor>().MotionSource = body;
        Art(tilt.transform, "BirdBody", new Vector2(62f, 92f), Vector3.zero);
        var face = MakeFace(tilt.transform, new Vector3(22f, 62f, -1f), 15f, new Vector3(30f, -8f, -0.5f), looks);

        var wing = Child(tilt.transform, "Wing", new Vector3(-22f, 28f, -0.5f));
        var (wingSpring, _) = Spring(wing, new Vector2(50f, 0f), 0.1f, 0.2f);
        var flapper = wing.AddComponent<BirdWingFlapper>();
        flapper.Period = 14;
        flapper.Range = 22f;
        flapper.AmountResponse = 0.08f;
        wing.AddComponent<BirdWingDriver>().DriverPriority = 2;
        Art(wing.transform, "BirdWing", new Vector2(4f, 18f), Vector3.zero);

        // Two long legs posed by IK, their feet going round loops paced by the body's motion.
        var walk = Child(rig.transform, "Walk", Vector3.zero).AddComponent<CompoundCycle>();
        walk.IsBlendEnabled = true;
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            // Both legs stand behind the body, which hides their hips; the bones overlap at the knee.
            var legObject = Child(rig.transform, side < 0 ? "Back Leg" : "Front Leg", new Vector3(side * 10f, Hip, side < 0 ? 1f : 0.5f));
            var thigh = Child(legObject.transform, "Thigh", Vector3.zero).AddComponent<Rotatable>();
            thigh.LocalEndPoint = new Vector2(0f, -Bone);
            Art(thigh.transform, "BirdLeg", new Vector2(6f, 18f), Vector3.zero);
            var shin = Child(legObject.transform, "Shin", new Vector3(0f, -Bone, 0f)).AddComponent<Rotatable>();
            shin.LocalEndPoint = new Vector2(0f, -Bone);
            Art(shin.transform, "BirdLeg", new Vector2(6f, 12f), Vector3.zero);
            Art(shin.transform, "BirdFoot", new Vector2(15f, 12f), new Vector3(4f, -Bone, -0.1f));
            var leg = legObject.AddComponent<IKLeg>();
            leg.Thigh = thigh;
            leg.Shin = shin;
            leg.IsKneeInverted = true;
            var loop = Child(walk.transform, "Foot Loop", new Vector3(side * 10f, 14f, 0f)).AddComponent<IKLegCycle>();
            loop.SetLeg(leg);
            loop.Amplitude = new Vector2(16f, 12f);
            loop.IsBlendEnabled = true;
            loop.Phase = i * 0.5f;
        }
        // The hips bob twice per stride.
        var bobObject = Child(walk.transform, "Bob", new Vector3(0f, Hip, 0f));
        bobObject.AddComponent<CycleSpeedScale>().SpeedScale = 2f;
        var bob = bobObject.AddComponent<PositionCycle>();
        bob.SetMoveable(hipsBody);
        bob.Amplitude = 4f;
        bob.IsBlendEnabled = true;
        walk.RefreshChildren();
        var pace = rig.AddComponent<MotionBasedCycleDriver>();
        pace.MotionSource = body;
        pace.Cycle = walk;
        pace.DistancePerCycle = 70f;
        pace.DriverPriority = 7;
        var fade = rig.AddComponent<MotionBasedBlendDriver>();
        fade.MotionSource = body;
        fade.Target = walk;
        fade.IsBlendInForced = true;
        fade.BlendDistance = 6f;
        fade.BlendDecay = 0.15f;
        fade.DriverPriority = 6;

        var (driver, lookState, look) = Behaviours(rig, body, face, looks, tiltSpring, 480f, 260f);
        var walker = rig.AddComponent<GardenWalker>();
        walker.Body = body;
        walker.Look = look;
        walker.Behaviours = driver;
        walker.LookState = lookState;
        walker.Home = BirdX;
        var excited = rig.AddComponent<GardenFlapOnLook>();
        excited.Flapper = flapper;
        excited.Behaviours = driver;
        excited.LookState = lookState;
        Mouth(rig, tilt.transform, new Vector3(52f, 54f, 0f), driver);
        PlaysetDemo.Tint(rig);
        rig.SetActive(true);
        return driver;
    }
}
