/*
 * Run builds the walkers through Critter, which wires one character with the helpers Child and
 * Bone and returns its body. The local Step then moves those bodies by hand and calls
 * controller.StepFrame, which does the rest of the rig's work. Within a character, motion passes
 * from the body through docks and anchors to head and ears, while the walk's cycle and blend
 * drivers take the same body as their motion source. Warm-up frames come before the timed ones,
 * and the figures are printed before the engine is reset.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using PimoPlayset.Core;
using PimoPlayset.PeriodicMotion;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Bird;
using PimoPlayset.Scene;
using PimoPlayset.Walking;

namespace Pimo.Bench;

/// <summary>
/// The rig step of a playset frame over 20 walking characters: each is a body carried back and forth, a head and two
/// ears on rotation springs whose part drivers update their docks (the anchored parts follow), motion reactors on the
/// ears, a walk (a compound cycle of a bob, two IK legs with footfall sensors), a blend driver, a wagging tail on a
/// running sine and a flapping wing. Runs through the scene controller's frame loop. Reports the median frame time
/// and the bytes allocated over the measured frames (the target: under 2 ms, nothing allocated).
/// </summary>
public sealed class PlaysetRigsBench : IBenchmark
{
    public const int Rigs = 20;

    public string Name => "playset-rigs";

    public string Description => "the rig step of a playset frame over 20 walking characters";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        var root = new SceneObject("Playset");
        var controller = root.AddComponent<PlaysetSceneController>();
        // Added before the critters, whose RigDrivers go live as each one is switched on; its
        // Count is printed at the end.
        root.AddComponent<RigManager>();
        var bodies = new List<Moveable>();
        for (int i = 0; i < Rigs; i++) bodies.Add(Critter(root.transform, i));
        host.RunFrames(2);

        int frame = 0;
        void Step()
        {
            frame++;
            for (int i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                // Speed swings between -0.04 and 0.04 per frame and repeats after about 314 frames
                // (2π / 0.02). The 13 * i shifts each body by 0.26 radians from its neighbour, so
                // they do not all turn in the same frame.
                body.Velocity = new Vector2(0.04f * MathF.Sin(0.02f * (frame + 13 * i)), 0f);
                body.ApplyVelocity();
            }
            // Runs after the bodies have moved, so drivers that read their motion work on this
            // frame's movement.
            controller.StepFrame();
        }

        // Untimed warm-up through the same Step, so first-call compilation and the growth of
        // buffers stay out of the figures.
        for (int i = 0; i < 120; i++) Step();
        var times = new double[frames];
        // Taken after the times array exists and compared before sorting and printing, so only the
        // frames' own allocations on this thread count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Must be read before the reset below; without a manager the count is printed as 0.
        int drivers = RigManager.Instance is { } m ? m.Count : 0;
        Console.WriteLine($"{Rigs} rigs ({drivers} registered), {frames} frames");
        Console.WriteLine($"median {times[frames / 2]:0.000} ms, 90th percentile {times[frames * 9 / 10]:0.000} ms, "
            + $"{allocated} bytes allocated over the measured frames");
        EngineRuntime.Reset();
    }

    /// <summary>
    /// The position is set after parenting, so it is relative to the parent and not to the world.
    /// </summary>
    private static SceneObject Child(Transform parent, string name, Vector3 at)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = at;
        return so;
    }

    /// <summary>
    /// Gives head, ears and wing the same spring settings, so they differ only in bone length and
    /// direction; callers that need just the components on the object ignore the returned pair.
    /// </summary>
    private static (Rotatable bone, RotationSpring spring) Bone(SceneObject so, Vector2 end)
    {
        var bone = so.AddComponent<Rotatable>();
        bone.LocalEndPoint = end;
        var spring = so.AddComponent<RotationSpring>();
        spring.Stiffness = 0.1f;
        spring.Damping = 0.1f;
        spring.RotationLimit = 40f;
        return (bone, spring);
    }

    /// <summary>
    /// Head and ears are parented to the scene root, not to the critter, so they follow the body
    /// only through docks and anchors. Switching the critter off during building does not switch
    /// them off.
    /// </summary>
    private static Moveable Critter(Transform parent, int i)
    {
        var so = Child(parent, "Critter " + i, new Vector3(i * 3f, 0f, 0f));
        // Held inactive until the end of the method, so the drivers below go live with their
        // sources and targets already set.
        so.SetActive(false);
        var body = so.AddComponent<Moveable>();
        so.AddComponent<RigDriver>();

        // The head follows a dock on the body; the ears hang on docks on the head.
        var bodyDock = Child(so.transform, "Neck", new Vector3(0f, 1f, 0f)).AddComponent<MoveableDock>();
        var bodyDriver = so.AddComponent<PartDriver>();
        bodyDriver.Dock = bodyDock;
        // Priorities fall along the chain of parts: 5 for the body, 4 for the head, 3 for the
        // ears. Keep this order when adding a part, as each hangs on the dock of the one before.
        bodyDriver.DriverPriority = 5;

        // Starts where the neck dock is (body at y 0 plus 1), so the anchor has no gap to close at
        // first.
        var head = Child(parent, "Head " + i, new Vector3(i * 3f, 1f, 0f));
        head.AddComponent<Moveable>();
        Bone(head, new Vector2(0f, 1f));
        var headAnchor = head.AddComponent<MoveableAnchor>();
        headAnchor.PositionTracking = 1f;
        headAnchor.RotationTracking = 1f;
        var headDock = Child(head.transform, "Ears", new Vector3(0f, 0.8f, 0f)).AddComponent<MoveableDock>();
        // The driver sits under the critter although the head does not, pairing the head's spring
        // with the dock that carries the ears.
        var headDriver = Child(so.transform, "Head driver", Vector3.zero).AddComponent<PartDriver>();
        headDriver.RotationSpring = head.GetComponent<RotationSpring>();
        headDriver.Dock = headDock;
        headDriver.DriverPriority = 4;
        headAnchor.Dock = bodyDock;

        for (int e = 0; e < 2; e++)
        {
            // The height 1.8 is the head's 1 plus the dock's 0.8; the two ears start 0.3 to either
            // side.
            var ear = Child(parent, "Ear", new Vector3(i * 3f + (e == 0 ? -0.3f : 0.3f), 1.8f, 0f));
            ear.AddComponent<Moveable>();
            var (_, spring) = Bone(ear, new Vector2(0f, 0.6f));
            var anchor = ear.AddComponent<MoveableAnchor>();
            anchor.PositionTracking = 1f;
            anchor.Dock = headDock;
            var reactor = ear.AddComponent<RotatingMotionReactor>();
            // The source is the ear's own Moveable, so the reactor answers to the ear's movement
            // and not directly to the body's.
            reactor.MotionSource = ear.GetComponent<Moveable>();
            var earDriver = Child(so.transform, "Ear driver", Vector3.zero).AddComponent<PartDriver>();
            earDriver.RotationSpring = spring;
            earDriver.DriverPriority = 3;
        }

        // The walk: a compound cycle paces a bob and two legs.
        var walk = Child(so.transform, "Walk", Vector3.zero).AddComponent<CompoundCycle>();
        walk.IsBlendEnabled = true;
        var bobObject = Child(walk.transform, "Bob", Vector3.zero);
        var torso = Child(so.transform, "Torso", Vector3.zero).AddComponent<Moveable>();
        var bob = bobObject.AddComponent<PositionCycle>();
        bob.SetMoveable(torso);
        bob.Amplitude = 0.05f;
        bob.IsBlendEnabled = true;
        for (int l = 0; l < 2; l++)
        {
            var legObject = Child(so.transform, "Leg", new Vector3(l == 0 ? -0.3f : 0.3f, -0.2f, 0f));
            var thigh = Child(legObject.transform, "Thigh", Vector3.zero).AddComponent<Rotatable>();
            thigh.LocalEndPoint = new Vector2(0f, -0.4f);
            // The shin is a sibling of the thigh, not its child, and starts at the thigh's end
            // point, 0.4 down; IKLeg is given both.
            var shin = Child(legObject.transform, "Shin", new Vector3(0f, -0.4f, 0f)).AddComponent<Rotatable>();
            shin.LocalEndPoint = new Vector2(0f, -0.4f);
            var leg = legObject.AddComponent<IKLeg>();
            leg.Thigh = thigh;
            leg.Shin = shin;
            // The loop's centre is 0.65 below the hip (-0.85 against -0.2), within the 0.8 that
            // the two bones span, and shares the leg's x.
            var loop = Child(walk.transform, "Foot loop", new Vector3(l == 0 ? -0.3f : 0.3f, -0.85f, 0f));
            var legCycle = loop.AddComponent<IKLegCycle>();
            legCycle.SetLeg(leg);
            legCycle.Amplitude = new Vector2(0.2f, 0.1f);
            legCycle.IsBlendEnabled = true;
            // The legs get phases 0 and 0.5, so they do not step together.
            legCycle.Phase = l * 0.5f;
            var sensor = Child(so.transform, "Footfall", new Vector3(0f, -0.9f, 0f)).AddComponent<FootfallSensor>();
            sensor.ArmedHeight = 0.03f;
            sensor.Leg = leg;
        }
        // Called once the bob and both foot loops hang under the walk; a cycle added later would
        // need another refresh.
        walk.RefreshChildren();
        var cycleDriver = so.AddComponent<MotionBasedCycleDriver>();
        cycleDriver.MotionSource = body;
        cycleDriver.Cycle = walk;
        cycleDriver.DistancePerCycle = -1f;
        var blendDriver = so.AddComponent<MotionBasedBlendDriver>();
        blendDriver.MotionSource = body;
        blendDriver.Target = walk;
        blendDriver.IsBlendInForced = true;

        // A wagging tail and a flapping wing.
        var tail = Child(so.transform, "Tail", new Vector3(-0.5f, 0f, 0f));
        var tailBone = tail.AddComponent<Rotatable>();
        var sine = tail.AddComponent<RunningSine>();
        // The sine is left at amplitude 1, so the size of the wag is chosen by the driver's 20
        // below.
        sine.m_Amplitude = 1f;
        sine.m_PhaseStep = 0.02f;
        var wag = tail.AddComponent<RunningWaveRotationDriver>();
        wag.Source = sine;
        wag.Target = tailBone;
        wag.Amplitude = 20f;
        var wing = Child(so.transform, "Wing", new Vector3(0.2f, 0.3f, 0f));
        Bone(wing, new Vector2(0.5f, 0f));
        var flapper = wing.AddComponent<BirdWingFlapper>();
        flapper.Period = 12;
        flapper.Range = 25f;
        flapper.TargetAmount = 1f;
        flapper.AmountResponse = 0.1f;
        wing.AddComponent<BirdWingDriver>();

        // Last step, after all references are set.
        so.SetActive(true);
        return body;
    }
}
