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
    private static readonly System2D s_system = new();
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
                s_ground = s_world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
            }
            if (!s_registered)
            {
                s_registered = true;
                EngineRuntime.AddSystem(s_system);
            }
            return s_world;
        }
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

    // ---------------------------------------------------------------- transforms in and out

    /// <summary>
    /// Brings the solver in step with the scene: bodies and static colliders follow their transforms, colliders
    /// whose size or place on their body changed are rebuilt, and layer filters follow the objects' layers and the
    /// collision matrix.
    /// </summary>
    internal static void SyncTransforms()
    {
        if (s_world is null) return;
        RemoveDestroyed();
        if (s_bodiesUnsorted) SortBodies();
        for (var i = 0; i < bodies.Count; i++) bodies[i].PullTransform();

        var matrixVersion = Physics2D.matrix.Version;
        var refilter = matrixVersion != s_matrixVersion;
        s_matrixVersion = matrixVersion;
        for (var i = 0; i < colliders.Count; i++) colliders[i].Sync(refilter, bodiesPulled: true);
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
        for (var i = 0; i < bodies.Count; i++) bodies[i].hierarchyDepth = Depth(bodies[i].transform);
        bodies.Sort(static (x, y) => x.hierarchyDepth.CompareTo(y.hierarchyDepth));
    }

    /// <summary>Whether the bodies still stand parents first (re-parenting may have changed that).</summary>
    private static bool ParentsFirst()
    {
        // Only a transform that changed since the last look can have been re-parented (or have an ancestor that
        // was); the others keep the depth measured then.
        var since = s_depthsAt;
        s_depthsAt = Transform.changeClock;
        var ordered = true;
        var previous = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var t = body.transform;
            if (t.ChangedSince(since)) body.hierarchyDepth = Depth(t);
            if (body.hierarchyDepth < previous) ordered = false;
            previous = body.hierarchyDepth;
        }
        return ordered;
    }

    private static long s_depthsAt = -1;

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.parent; p is not null; p = p.parent) depth++;
        return depth;
    }

    /// <summary>One fixed step: forces and moves, the solver, poses back to transforms, joint breaks, callbacks.</summary>
    internal static void Step(float dt)
    {
        if (s_world is null || dt <= 0f) return;
        // Re-parenting has no notice of its own: look once a step for colliders now under another body (or
        // none). Queries in between need not wait for it, since a collider's place follows its transform anyway.
        for (var i = 0; i < colliders.Count; i++) colliders[i].CheckBodyChanged();
        if (!s_bodiesUnsorted && !ParentsFirst()) s_bodiesUnsorted = true;
        SyncTransforms();
        // Only on a change: setting the solver's gravity wakes every body.
        var gravity = Convert(Physics2D.gravity);
        if (s_world.Gravity != gravity) s_world.Gravity = gravity;
        var continuous = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].BeforeStep(dt);
            continuous |= bodies[i].wantsContinuous;
        }
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;

        var iterations = new SolverIterations
        {
            VelocityIterations = Physics2D.velocityIterations,
            PositionIterations = Physics2D.positionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        s_stepping = true;
        try
        {
            s_world.Step(dt, ref iterations);
        }
        finally
        {
            s_stepping = false;
        }

        // Parents first: a child records its pose after its parent has written its own.
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].AfterStep();
            bodies[i].RecordTransform();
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
        s_depthsAt = -1;
    }

    internal static AVector2 Convert(Vector2 v) => new(v.x, v.y);

    internal static Vector2 Convert(AVector2 v) => new(v.X, v.Y);

    private sealed class System2D : IEngineSystem
    {
        public void FixedStep(float step) => Step(step);

        public void OnReset() => Reset();
    }
}
