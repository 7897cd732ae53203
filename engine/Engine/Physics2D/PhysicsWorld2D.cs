using System.Runtime.CompilerServices;
using Engine.Hosting;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// The one solver world behind the 2D physics components: it owns the solver, keeps the bodies, colliders and
/// joints that live in it, pushes transform changes into it before each step and query, steps it from the frame
/// loop and writes the results back to the transforms.
/// </summary>
internal static class PhysicsWorld2D
{
    private static World? s_world;
    private static Body? s_ground;
    private static readonly System2D System = new();
    private static bool s_registered;

    internal static readonly List<Rigidbody2D> bodies = new();
    internal static readonly List<Collider2D> colliders = new();
    internal static readonly List<Joint2D> joints = new();
    private static bool s_bodiesUnsorted;
    private static int s_matrixVersion = -1;
    private static bool s_stepping;

    internal static World world
    {
        get
        {
            if (s_world is null)
            {
                s_world = new World(Convert(Physics2D.gravity));
                s_world.ContactManager.ContactFilter = ContactTracker.noTriggerContacts;
                // The solver's island takes room for every body, contact and joint of the world at each step, and
                // grows it whenever the world holds more than ever before; given room now, a busy scene's steps
                // (a pile of loose dirt touching in more places than ever) make none.
                s_world.Island.Reset(SolverRoom.Bodies, SolverRoom.Contacts, SolverRoom.Joints, s_world.ContactManager);
                s_ground = s_world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
            }
            if (!s_registered)
            {
                s_registered = true;
                EngineRuntime.AddSystem(System);
            }
            return s_world;
        }
    }

    /// <summary>What the solver's island has room for from the world's start; more grows it as before.</summary>
    internal static class SolverRoom
    {
        public const int Bodies = 512, Contacts = 1024, Joints = 64;
    }

    /// <summary>A static body at the origin that joints without a connected body hang from.</summary>
    internal static Body ground
    {
        get
        {
            _ = world;
            return s_ground!;
        }
    }

    internal static bool isStepping => s_stepping;

    /// <summary>Whether still bodies may fall asleep (on by default); for measurements.</summary>
    internal static bool allowSleep
    {
        get => nkast.Aether.Physics2D.Settings.AllowSleep;
        set => nkast.Aether.Physics2D.Settings.AllowSleep = value;
    }

    /// <summary>
    /// Shapes were moved in place: the pairs their new boxes make are looked for at the start of the next step,
    /// as the solver does after a new fixture, not only after that step has been solved (a particle the shape now
    /// reaches would pass through it for a step).
    /// </summary>
    internal static void FindNewContactsBeforeNextStep()
    {
        if (s_world is not null) NewFixtureFlag(s_world) = true;
    }

    // The solver keeps this flag to itself; it is the one way to have the step begin by pairing moved proxies.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    private static extern ref bool NewFixtureFlag(World world);

    /// <summary>Steps the solver only, without transforms or callbacks; for measuring what the rest costs.</summary>
    internal static void StepSolverOnly(float dt) => s_world?.Step(dt);

    // ---------------------------------------------------------------- registration

    internal static void Add(Rigidbody2D body)
    {
        if (!bodies.Contains(body)) bodies.Add(body);
        s_bodiesUnsorted = true;
    }

    internal static void Remove(Rigidbody2D body) => bodies.Remove(body);

    internal static void Add(Collider2D collider)
    {
        if (!colliders.Contains(collider)) colliders.Add(collider);
    }

    internal static void Remove(Collider2D collider) => colliders.Remove(collider);

    internal static void Add(Joint2D joint)
    {
        if (!joints.Contains(joint)) joints.Add(joint);
    }

    internal static void Remove(Joint2D joint) => joints.Remove(joint);

    /// <summary>A body came or went: the body list is sorted again before the next step.</summary>
    internal static void BodiesChanged() => s_bodiesUnsorted = true;

    // ---------------------------------------------------------------- notices

    // Objects whose pose changed since the world last looked, and colliders to bring in step; filled by the links'
    // notices and the colliders' own changes, so a resting world looks at nothing.
    private static readonly List<PhysicsLink> MovedScratch = new();
    private static readonly List<Collider2D> Queued = new();
    private static long s_destroysSeen = -1;
    private static int s_materialsSeen = -1;
    private static int s_continuousSeen = -1;
    private static bool s_continuous;
    private static bool s_nested;

    /// <summary>The link of the body now writing its pose back, whose own notice is not needed.</summary>
    internal static PhysicsLink? writingBack;

    internal static void Moved(PhysicsLink link) => MovedScratch.Add(link);

    /// <summary>The collider is brought in step with its object before the next step or query.</summary>
    internal static void Queue(Collider2D collider)
    {
        if (collider.queued) return;
        collider.queued = true;
        Queued.Add(collider);
    }

    // ---------------------------------------------------------------- transforms in and out

    /// <summary>
    /// Brings the solver in step with the scene: bodies and static colliders follow their transforms, colliders
    /// whose size or place on their body changed are rebuilt, and layer filters follow the objects' layers and the
    /// collision matrix. Only what was reported changed is looked at.
    /// </summary>
    internal static void SyncTransforms()
    {
        if (s_world is null) return;
        if (Lifecycle.destroyClock != s_destroysSeen)
        {
            s_destroysSeen = Lifecycle.destroyClock;
            RemoveDestroyed();
        }
        for (var i = 0; i < MovedScratch.Count; i++) Follow(MovedScratch[i]);
        MovedScratch.Clear();
        if (s_bodiesUnsorted) SortBodies();

        var matrixVersion = Physics2D.matrix.Version;
        var refilter = matrixVersion != s_matrixVersion;
        s_matrixVersion = matrixVersion;
        if (refilter || PhysicsMaterial2D.changes != s_materialsSeen)
        {
            s_materialsSeen = PhysicsMaterial2D.changes;
            for (var i = 0; i < colliders.Count; i++) colliders[i].Sync(refilter, bodiesPulled: true);
        }
        for (var i = 0; i < Queued.Count; i++)
        {
            var c = Queued[i];
            c.queued = false;
            c.Sync(false, bodiesPulled: true);
        }
        Queued.Clear();
    }

    /// <summary>An object moved: its body follows, and its colliders are looked at (they may now be under another body).</summary>
    private static void Follow(PhysicsLink link)
    {
        link.pending = false;
        // Reading the pose is what lets the transform report the next change.
        var t = link.transform;
        _ = t.localToWorldMatrix;
        if (link.body is { } body && body.body is not null)
        {
            body.PullTransform();
            // Re-parenting is a move, so this is where a body can come to stand below another.
            if (!s_bodiesUnsorted && Depth(t) != body.hierarchyDepth) s_bodiesUnsorted = true;
        }
        var list = link.colliders;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].CheckBodyChanged();
            Queue(list[i]);
        }
    }

    /// <summary>
    /// What was destroyed since the last step or query leaves the world now, not at the end of the frame: a
    /// second step in the same frame must not collide with it, and a query must not hand it out (it already
    /// compares equal to null) in place of a live collider behind it.
    /// </summary>
    private static void RemoveDestroyed()
    {
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            if (i < colliders.Count) colliders[i].LeaveIfDestroyed();
        }
        for (var i = bodies.Count - 1; i >= 0; i--) bodies[i].LeaveIfDestroyed();
        for (var i = joints.Count - 1; i >= 0; i--)
        {
            if (i < joints.Count) joints[i].LeaveIfDestroyed();
        }
    }

    private static void SortBodies()
    {
        s_bodiesUnsorted = false;
        // Parents before children, so writing a parent's pose back never overwrites a child's.
        s_nested = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].hierarchyDepth = Depth(bodies[i].transform);
            s_nested |= bodies[i].hierarchyDepth > 0;
        }
        bodies.Sort(static (x, y) => x.hierarchyDepth.CompareTo(y.hierarchyDepth));
        for (var i = 0; i < bodies.Count; i++) bodies[i].order = i;
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.parent; p is not null; p = p.parent) depth++;
        return depth;
    }

    // The bodies a step works on: those awake before or after it, those with a move to make, and those that
    // were awake in the step before (one more pass settles what they report once asleep).
    private static readonly List<Rigidbody2D> Active = new();
    private static readonly List<Rigidbody2D> StillActive = new();
    private static readonly List<Rigidbody2D> Moving = new();
    private static int s_stepNumber;
    private static readonly Comparison<Rigidbody2D> ByOrder = static (x, y) => x.order.CompareTo(y.order);

    /// <summary>The body has a move for the next step, which it makes even if it sleeps now.</summary>
    internal static void WillMove(Rigidbody2D body) => Moving.Add(body);

    private static void Activate(Rigidbody2D body)
    {
        if (body.activeStep == s_stepNumber) return;
        body.activeStep = s_stepNumber;
        Active.Add(body);
    }

    /// <summary>Adds the bodies the solver has awake; walking its list reads one flag per body.</summary>
    private static void ActivateAwake(World world)
    {
        var list = world.BodyList;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Awake && b.Tag is Rigidbody2D rb) Activate(rb);
        }
    }

    /// <summary>One fixed step: forces and moves, the solver, poses back to transforms, joint breaks, callbacks.</summary>
    internal static void Step(float dt)
    {
        if (s_world is null || dt <= 0f) return;
        SyncTransforms();
        // Only on a change: setting the solver's gravity wakes every body.
        var gravity = Convert(Physics2D.gravity);
        if (s_world.Gravity != gravity) s_world.Gravity = gravity;
        if (Rigidbody2D.continuousChanges != s_continuousSeen)
        {
            s_continuousSeen = Rigidbody2D.continuousChanges;
            s_continuous = false;
            for (var i = 0; i < bodies.Count; i++) s_continuous |= bodies[i].wantsContinuous;
        }
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = s_continuous;

        s_stepNumber++;
        Active.Clear();
        foreach (var b in StillActive) Activate(b);
        StillActive.Clear();
        foreach (var b in Moving) Activate(b);
        Moving.Clear();
        ActivateAwake(s_world);
        for (var i = 0; i < Active.Count; i++) Active[i].BeforeStep(dt);

        var iterations = new SolverIterations
        {
            VelocityIterations = Physics2D.velocityIterations,
            PositionIterations = Physics2D.positionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        Joint2D.SitOutCoincidentAnchors(joints);
        s_stepping = true;
        try
        {
            s_world.Step(dt, ref iterations);
        }
        finally
        {
            s_stepping = false;
            Joint2D.ResumeSittingOut();
        }

        // The solver wakes bodies that awake ones touch; they write their poses back too.
        ActivateAwake(s_world);
        // Parents first: a child records its pose after its parent has written its own.
        if (s_nested) Active.Sort(ByOrder);
        for (var i = 0; i < Active.Count; i++) Active[i].AfterStep();
        for (var i = 0; i < Active.Count; i++)
        {
            var b = Active[i];
            b.RecordTransform();
            if (b.awakeBeforeStep || b.IsAwake()) StillActive.Add(b);
        }

        Joint2D.CheckBreaks(joints, dt);
        ContactTracker.Update(s_world);
    }

    /// <summary>Forgets the world and everything in it (a fresh runtime).</summary>
    internal static void Reset()
    {
        foreach (var c in colliders.ToArray()) c.ForgetWorld();
        foreach (var b in bodies.ToArray()) b.ForgetWorld();
        foreach (var j in joints.ToArray()) j.ForgetWorld();
        colliders.Clear();
        bodies.Clear();
        joints.Clear();
        ContactTracker.Clear();
        s_world = null;
        s_ground = null;
        s_registered = false;
        s_matrixVersion = -1;
        MovedScratch.Clear();
        Queued.Clear();
        Active.Clear();
        StillActive.Clear();
        Moving.Clear();
        s_destroysSeen = -1;
        s_materialsSeen = -1;
        s_continuousSeen = -1;
        writingBack = null;
    }

    internal static AVector2 Convert(Vector2 v) => new(v.x, v.y);

    internal static Vector2 Convert(AVector2 v) => new(v.X, v.Y);

    private sealed class System2D : IEngineSystem
    {
        public void FixedStep(float step) => Step(step);

        public void OnReset() => Reset();
    }
}
