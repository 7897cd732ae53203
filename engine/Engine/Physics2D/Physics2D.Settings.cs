namespace Engine.Physics2D;

/// <summary>
/// The 2D physics world: its global settings, the layer collision matrix and the queries.
/// </summary>
/// <remarks>
/// Every setting reads back exactly what was last written, so a snapshot taken and later restored leaves the
/// world as it was. Gravity, the iteration counts, the layer matrix and the two query switches act at once. The
/// solver fixes the remaining tolerances when it is built; those values are kept here for whoever pulls them,
/// and the solver's own figures (named on each) are the ones in force.
/// </remarks>
public static partial class Physics2D
{
    /// <summary>All layers but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int AllLayers = -1;

    private static Vector2 s_gravity;
    private static int s_velocityIterations;
    private static int s_positionIterations;
    private static readonly LayerCollisionMatrix Matrix = new();

    static Physics2D()
    {
        ResetSettings();
        Engine.Hosting.EngineRuntime.RegisterReset(ResetSettings);
        // The queries' scratch lists keep what the last query found; a new world must not keep the old one alive.
        Engine.Hosting.EngineRuntime.RegisterReset(static () =>
        {
            Hits.Clear();
            Found.Clear();
            CandidateScratch.Clear();
        });
    }

    /// <summary>Acceleration applied to every dynamic body each step (scaled by its gravity scale).</summary>
    public static Vector2 gravity
    {
        get => s_gravity;
        set => s_gravity = value;
    }

    /// <summary>Velocity solver passes per step (at least 1).</summary>
    public static int velocityIterations
    {
        get => s_velocityIterations;
        set => s_velocityIterations = Math.Max(1, value);
    }

    /// <summary>Position solver passes per step (at least 1).</summary>
    public static int positionIterations
    {
        get => s_positionIterations;
        set => s_positionIterations = Math.Max(1, value);
    }

    /// <summary>Closing speed below which contacts stop bouncing. Stored; the solver uses 1.</summary>
    public static float velocityThreshold { get; set; }

    /// <summary>Largest position fix per step. Stored; the solver uses 0.2.</summary>
    public static float maxLinearCorrection { get; set; }

    /// <summary>Largest angle fix per step, in degrees. Stored; the solver uses 8.</summary>
    public static float maxAngularCorrection { get; set; }

    /// <summary>Fastest movement a body may make in one step. Stored; the solver caps it at 2 units per step.</summary>
    public static float maxTranslationSpeed { get; set; }

    /// <summary>Fastest turning in one step, in degrees. Stored; the solver caps it at 90 degrees per step.</summary>
    public static float maxRotationSpeed { get; set; }

    /// <summary>Skin kept between touching shapes. Stored; the solver uses 0.005 (and 0.01 round polygons).</summary>
    public static float defaultContactOffset { get; set; }

    /// <summary>How fast overlap is resolved. Stored; the solver uses 0.2.</summary>
    public static float baumgarteScale { get; set; }

    /// <summary>How fast overlap is resolved after a time-of-impact event. Stored; the solver uses 0.75.</summary>
    public static float baumgarteTOIScale { get; set; }

    /// <summary>Seconds a body must be still before it sleeps. Stored; the solver uses 0.5.</summary>
    public static float timeToSleep { get; set; }

    /// <summary>Speed under which a body counts as still. Stored; the solver uses 0.01.</summary>
    public static float linearSleepTolerance { get; set; }

    /// <summary>Turning speed (degrees per second) under which a body counts as still. Stored; the solver uses 2.</summary>
    public static float angularSleepTolerance { get; set; }

    /// <summary>Whether queries report trigger colliders.</summary>
    public static bool queriesHitTriggers { get; set; }

    /// <summary>Whether ray and shape casts report colliders that contain their starting point.</summary>
    public static bool queriesStartInColliders { get; set; }

    /// <summary>Makes collisions between two layers ignored (or, with false, allowed again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Matrix.SetIgnore(layer1, layer2, ignore);

    /// <summary>Whether collisions between the two layers are ignored.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Matrix.GetIgnore(layer1, layer2);

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit set.</summary>
    public static int GetLayerCollisionMask(int layer) => Matrix.GetCollisionMask(layer);

    /// <summary>Makes <paramref name="layer"/> collide with exactly the layers in <paramref name="layerMask"/>.</summary>
    public static void SetLayerCollisionMask(int layer, int layerMask) => Matrix.SetCollisionMask(layer, layerMask);

    internal static LayerCollisionMatrix matrix => Matrix;

    /// <summary>Puts every setting back to the engine's defaults and lets every layer pair collide.</summary>
    internal static void ResetSettings()
    {
        s_gravity = new Vector2(0f, -9.81f);
        s_velocityIterations = 8;
        s_positionIterations = 3;
        velocityThreshold = 1f;
        maxLinearCorrection = 0.2f;
        maxAngularCorrection = 8f;
        maxTranslationSpeed = 100f;
        maxRotationSpeed = 360f;
        defaultContactOffset = 0.01f;
        baumgarteScale = 0.2f;
        baumgarteTOIScale = 0.75f;
        timeToSleep = 0.5f;
        linearSleepTolerance = 0.01f;
        angularSleepTolerance = 2f;
        queriesHitTriggers = true;
        queriesStartInColliders = true;
        Matrix.Reset();
    }
}
