using Engine.Physics2D;

namespace Engine.Physics;

/// <summary>
/// 3D physics: there is no 3D simulation, only its settings (kept so titles can push and pull them), ray
/// queries against our own box and mesh colliders, and trigger notices between colliders whose boxes overlap.
/// </summary>
public static class Physics
{
    /// <summary>All layers but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int AllLayers = -1;

    private static readonly LayerCollisionMatrix Matrix = new();
    private static readonly List<Collider> Colliders = new();
    private static readonly List<RaycastHit> Hits = new();

    static Physics()
    {
        ResetSettings();
        Engine.Hosting.EngineRuntime.RegisterReset(ResetSettings);
    }

    public static Vector3 gravity { get; set; }

    /// <summary>Closing speed below which contacts would stop bouncing. Stored only.</summary>
    public static float bounceThreshold { get; set; }

    /// <summary>Energy below which bodies would sleep. Stored only.</summary>
    public static float sleepThreshold { get; set; }

    public static float defaultContactOffset { get; set; }

    public static int defaultSolverIterations { get; set; }

    /// <summary>Whether ray queries report trigger colliders.</summary>
    public static bool queriesHitTriggers { get; set; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Matrix.SetIgnore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Matrix.GetIgnore(layer1, layer2);

    internal static void ResetSettings()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        bounceThreshold = 2f;
        sleepThreshold = 0.005f;
        defaultContactOffset = 0.01f;
        defaultSolverIterations = 6;
        queriesHitTriggers = true;
        Matrix.Reset();
    }

    internal static void Register(Collider c)
    {
        if (!s_registered)
        {
            s_registered = true;
            Engine.Hosting.EngineRuntime.AddSystem(new ResetHook());
        }
        if (!Colliders.Contains(c)) Colliders.Add(c);
    }

    private static bool s_registered;

    /// <summary>Drops the colliders and settings of a runtime that is being reset.</summary>
    private sealed class ResetHook : Engine.Hosting.IEngineSystem
    {
        public void FixedStep(float step) => Triggers.Step(Colliders, GetIgnoreLayerCollision);

        public void OnReset()
        {
            Triggers.Reset();
            Colliders.Clear();
            s_registered = false;
        }
    }

    internal static void Unregister(Collider c) => Colliders.Remove(c);

    /// <summary>The nearest enabled collider on the mask that the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Collect(ray, maxDistance, layerMask);
        hitInfo = Hits.Count > 0 ? Hits[0] : default;
        return Hits.Count > 0;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>Every collider the ray meets, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Collect(ray, maxDistance, layerMask);
        return Hits.ToArray();
    }

    private static void Collect(Ray ray, float maxDistance, int layerMask)
    {
        Hits.Clear();
        if (ray.direction == Vector3.zero) return;
        foreach (var c in Colliders)
        {
            if (!c.IsAlive() || !c.isActiveAndEnabled) continue;
            if (c.isTrigger && !queriesHitTriggers) continue;
            if ((layerMask & (1 << c.sceneObject.layer)) == 0) continue;
            if (c.Raycast(ray, out var hit, maxDistance)) Hits.Add(hit);
        }
        Hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }
}

/// <summary>What a 3D ray query found.</summary>
public struct RaycastHit
{
    public Vector3 point { get; internal set; }

    public Vector3 normal { get; internal set; }

    public float distance { get; internal set; }

    public Collider? collider { get; internal set; }

    /// <summary>The index of the triangle hit on a mesh collider; −1 otherwise.</summary>
    public int triangleIndex { get; internal set; }

    public Transform? transform => collider?.transform;
}
