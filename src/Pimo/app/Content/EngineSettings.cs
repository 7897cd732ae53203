/*
 * Stores a title's engine-wide settings as assets: 2D physics, 3D physics and time. The three
 * asset types share one pattern, Pull from the engine into the fields and Push from the fields
 * into the engine. A start-up hook after the first scene pulls each type's values into a static
 * default, which can be pushed later to undo what a title set. The two physics types also keep a
 * matrix of colliding layer pairs, whose bits LayerCollisionBits reads and writes. Push changes
 * global engine state, so the defaults have to be captured before a title pushes its own values.
 */
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Scenes;

#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only

namespace PimoApp.Content;

/// <summary>
/// Which layer pairs collide, one bit per unordered pair: the pair (a, b) lives in word min(a, b) at bit
/// max(a, b). A set bit means the layers collide; a clear bit means the engine ignores their collisions.
/// </summary>
internal static class LayerCollisionBits
{
    /// <summary>
    /// Both the number of words and the number of bits in an int, so a layer number can serve as
    /// either index.
    /// </summary>
    public const int Layers = 32;

    /// <summary>
    /// The words are zero, which means no pair collides; a fresh matrix ignores each pair until
    /// bits are set.
    /// </summary>
    public static int[] NewMatrix() => new int[Layers];

    /// <summary>
    /// Takes the array by ref because a null or wrongly sized one is replaced, and the caller's
    /// field must then point to the new array. Setting (a, b) also sets (b, a), as both orders
    /// reach the same bit.
    /// </summary>
    public static void SetIgnore(ref int[] matrix, int a, int b, bool ignore)
    {
        // Checked before the array is touched, so a bad layer throws and leaves the matrix as it
        // was.
        Check(a, b);
        if (matrix is not { Length: Layers })
        {
            var resized = NewMatrix();
            if (matrix != null)
            {
                // Keeps the stored words that fit: a 20-word array keeps its 20 and gets 12 zero
                // words, whose pairs are ignored, while a 40-word one loses its last 8.
                Array.Copy(matrix, resized, Math.Min(matrix.Length, Layers));
            }
            matrix = resized;
        }
        // The pair (5, 2) gives word 2 and bit 5, so the mask is 1 << 5 = 32, the same as for (2,
        // 5).
        int word = Math.Min(a, b), bit = Math.Max(a, b);
        if (ignore)
        {
            // Clears this one bit: with word 2 at 36 (bits 2 and 5), ignoring (2, 5) leaves 4, so
            // layer 2 still collides with itself.
            matrix[word] &= ~(1 << bit);
        }
        else
        {
            matrix[word] |= 1 << bit;
        }
    }

    /// <summary>
    /// Reads without repairing: a null matrix or a missing word counts as ignored, the same answer
    /// that the zero words added by SetIgnore give.
    /// </summary>
    public static bool GetIgnore(int[]? matrix, int a, int b)
    {
        Check(a, b);
        int word = Math.Min(a, b), bit = Math.Max(a, b);
        // The length test comes before the index, so a short array does not throw. The masked
        // value is compared with != 0 and not > 0, because bit 31 is the sign bit and makes it
        // negative.
        bool collide = matrix != null && word < matrix.Length && (matrix[word] & (1 << bit)) != 0;
        return !collide;
    }

    /// <summary>
    /// Needed because C# masks an int's shift count to five bits: without the check 1 &lt;&lt; 32
    /// would be 1, and layer 32 would land on bit 0.
    /// </summary>
    private static void Check(int a, int b)
    {
        if (a is < 0 or >= Layers || b is < 0 or >= Layers)
        {
            // If both are out of range, a is the one reported: Check(40, -1) names a and 40.
            throw new ArgumentOutOfRangeException(a is < 0 or >= Layers ? nameof(a) : nameof(b), $"A layer is a number from 0 to 31, not {(a is < 0 or >= Layers ? a : b)}.");
        }
    }
}

/// <summary>A title's 2D physics settings, pushed to the engine while the title is open.</summary>
public sealed class Physics2DSettings : ScriptableAsset
{
    private static Physics2DSettings? s_default;

    /// <summary>
    /// Runs once, before the type's first use, and has the runtime clear the default on reset; the
    /// next start-up hook then takes a new snapshot.
    /// </summary>
    static Physics2DSettings() => EngineRuntime.RegisterReset(static () => s_default = null);

    [SerializeField] private ContentInfo? m_ContentInfo;
    [SerializeField] private Vector2 m_Gravity;
    [SerializeField] private PhysicsMaterial2D? m_DefaultMaterial;
    [SerializeField] private int m_VelocityIterations;
    [SerializeField] private int m_PositionIterations;
    [SerializeField] private float m_VelocityThreshold;
    [SerializeField] private float m_MaxLinearCorrection;
    [SerializeField] private float m_MaxAngularCorrection;
    [SerializeField] private float m_MaxTranslationSpeed;
    [SerializeField] private float m_MaxRotationSpeed;
    [SerializeField] private float m_MinPenetrationForPenalty;
    [SerializeField] private float m_BaumgarteScale;
    [SerializeField] private float m_BaumgarteTimeOfImpactScale;
    [SerializeField] private float m_TimeToSleep;
    [SerializeField] private float m_LinearSleepTolerance;
    [SerializeField] private float m_AngularSleepTolerance;
    [SerializeField] private bool m_QueriesHitTriggers;
    [SerializeField] private bool m_QueriesStartInColliders;
    [SerializeField] private bool m_ChangeStopsCallbacks;
    [SerializeField] private int[] m_LayerCollisionMatrix = LayerCollisionBits.NewMatrix();

    /// <summary>The project's own settings as they were once the first scene had loaded.</summary>
    public static Physics2DSettings? DefaultPhysics2DSettings
    {
        get => s_default;
        set => s_default = value;
    }

    /// <summary>
    /// Resets the layer matrix only; the other fields keep their values.
    /// </summary>
    protected override void Reset() => m_LayerCollisionMatrix = LayerCollisionBits.NewMatrix();

    /// <summary>Copies the engine's 2D physics settings and all layer pairs into the asset.</summary>
    public void Pull()
    {
        m_Gravity = Physics2D.gravity;
        m_VelocityIterations = Physics2D.velocityIterations;
        m_PositionIterations = Physics2D.positionIterations;
        m_VelocityThreshold = Physics2D.velocityThreshold;
        m_MaxLinearCorrection = Physics2D.maxLinearCorrection;
        m_MaxAngularCorrection = Physics2D.maxAngularCorrection;
        m_MaxTranslationSpeed = Physics2D.maxTranslationSpeed;
        m_MaxRotationSpeed = Physics2D.maxRotationSpeed;
        // The engine's default contact offset is stored under this field's name; Push maps it back
        // the same way, so the two lines must change together.
        m_MinPenetrationForPenalty = Physics2D.defaultContactOffset;
        m_BaumgarteScale = Physics2D.baumgarteScale;
        m_BaumgarteTimeOfImpactScale = Physics2D.baumgarteTOIScale;
        m_TimeToSleep = Physics2D.timeToSleep;
        m_LinearSleepTolerance = Physics2D.linearSleepTolerance;
        m_AngularSleepTolerance = Physics2D.angularSleepTolerance;
        m_QueriesHitTriggers = Physics2D.queriesHitTriggers;
        m_QueriesStartInColliders = Physics2D.queriesStartInColliders;
        for (int a = 0; a < LayerCollisionBits.Layers; a++)
        {
            for (int b = 0; b < LayerCollisionBits.Layers; b++)
            {
                // Visits 32 × 32 = 1,024 ordered pairs, so a pair of two different layers is
                // written twice to the same bit. If the engine's answers for the two orders
                // differed, the later one, with a as the larger layer, would win.
                IgnoreLayerCollision(a, b, Physics2D.GetIgnoreLayerCollision(a, b));
            }
        }
    }

    /// <summary>Copies the asset's settings and all layer pairs into the engine.</summary>
    public void Push()
    {
        Physics2D.gravity = m_Gravity;
        Physics2D.velocityIterations = m_VelocityIterations;
        Physics2D.positionIterations = m_PositionIterations;
        Physics2D.velocityThreshold = m_VelocityThreshold;
        Physics2D.maxLinearCorrection = m_MaxLinearCorrection;
        Physics2D.maxAngularCorrection = m_MaxAngularCorrection;
        Physics2D.maxTranslationSpeed = m_MaxTranslationSpeed;
        Physics2D.maxRotationSpeed = m_MaxRotationSpeed;
        Physics2D.defaultContactOffset = m_MinPenetrationForPenalty;
        Physics2D.baumgarteScale = m_BaumgarteScale;
        Physics2D.baumgarteTOIScale = m_BaumgarteTimeOfImpactScale;
        Physics2D.timeToSleep = m_TimeToSleep;
        Physics2D.linearSleepTolerance = m_LinearSleepTolerance;
        Physics2D.angularSleepTolerance = m_AngularSleepTolerance;
        Physics2D.queriesHitTriggers = m_QueriesHitTriggers;
        Physics2D.queriesStartInColliders = m_QueriesStartInColliders;
        for (int a = 0; a < LayerCollisionBits.Layers; a++)
        {
            for (int b = 0; b < LayerCollisionBits.Layers; b++)
            {
                Physics2D.IgnoreLayerCollision(a, b, GetIgnoreLayerCollision(a, b));
            }
        }
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore) =>
        LayerCollisionBits.SetIgnore(ref m_LayerCollisionMatrix, layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        LayerCollisionBits.GetIgnore(m_LayerCollisionMatrix, layerA, layerB);

    /// <summary>Takes the default snapshot once; later calls keep the first.</summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void CreateDefaultPhysics2DSettings()
    {
        if (s_default != null)
        {
            return;
        }
        var settings = CreateInstance<Physics2DSettings>();
        settings.hideFlags = HideFlags.HideAndDontSave;
        settings.name = "DefaultPhysics2DSettings";
        settings.Reset();
        settings.Pull();
        // Set last, so that a failure in Pull leaves the default null and a later call can try
        // again.
        s_default = settings;
    }
}

/// <summary>A title's 3D physics settings, pushed to the engine while the title is open.</summary>
public sealed class DynamicsManager : ScriptableAsset
{
    private static DynamicsManager? s_default;

    static DynamicsManager() => EngineRuntime.RegisterReset(static () => s_default = null);

    [SerializeField] private ContentInfo? m_ContentInfo;
    [SerializeField] private Vector3 m_Gravity;
    [SerializeField] private EngineObject? m_DefaultMaterial;
    [SerializeField] private float m_BounceThreshold;
    [SerializeField] private float m_SleepThreshold;
    [SerializeField] private float m_DefaultContactOffset;
    [SerializeField] private int m_SolverIterationCount;
    [SerializeField] private bool m_QueriesHitTriggers;
    [SerializeField] private bool m_EnableAdaptiveForce;
    [SerializeField] private int[] m_LayerCollisionMatrix = LayerCollisionBits.NewMatrix();

    public static DynamicsManager? DefaultDynamicsManager
    {
        get => s_default;
        set => s_default = value;
    }

    protected override void Reset() => m_LayerCollisionMatrix = LayerCollisionBits.NewMatrix();

    public void Pull()
    {
        m_Gravity = Physics.gravity;
        m_BounceThreshold = Physics.bounceThreshold;
        m_SleepThreshold = Physics.sleepThreshold;
        m_DefaultContactOffset = Physics.defaultContactOffset;
        m_SolverIterationCount = Physics.defaultSolverIterations;
        m_QueriesHitTriggers = Physics.queriesHitTriggers;
        for (int a = 0; a < LayerCollisionBits.Layers; a++)
        {
            for (int b = 0; b < LayerCollisionBits.Layers; b++)
            {
                IgnoreLayerCollision(a, b, Physics.GetIgnoreLayerCollision(a, b));
            }
        }
    }

    public void Push()
    {
        Physics.gravity = m_Gravity;
        Physics.bounceThreshold = m_BounceThreshold;
        Physics.sleepThreshold = m_SleepThreshold;
        Physics.defaultContactOffset = m_DefaultContactOffset;
        Physics.defaultSolverIterations = m_SolverIterationCount;
        Physics.queriesHitTriggers = m_QueriesHitTriggers;
        for (int a = 0; a < LayerCollisionBits.Layers; a++)
        {
            for (int b = 0; b < LayerCollisionBits.Layers; b++)
            {
                // With a null or short matrix the missing words are pushed as ignored, which turns
                // off collisions for those pairs.
                Physics.IgnoreLayerCollision(a, b, GetIgnoreLayerCollision(a, b));
            }
        }
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore) =>
        LayerCollisionBits.SetIgnore(ref m_LayerCollisionMatrix, layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        LayerCollisionBits.GetIgnore(m_LayerCollisionMatrix, layerA, layerB);

    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void CreateDefaultDynamicsManager()
    {
        // Keeps the first snapshot: by a later call a title may have pushed its own values, and
        // those would be stored as the default.
        if (s_default != null)
        {
            return;
        }
        var settings = CreateInstance<DynamicsManager>();
        settings.hideFlags = HideFlags.HideAndDontSave;
        settings.name = "DefaultDynamicsManager";
        settings.Reset();
        settings.Pull();
        s_default = settings;
    }
}

/// <summary>A title's time settings: the physics step, the longest frame counted and the time scale.</summary>
public sealed class TimeManager : ScriptableAsset
{
    private static TimeManager? s_default;

    static TimeManager() => EngineRuntime.RegisterReset(static () => s_default = null);

    [SerializeField] private ContentInfo? m_ContentInfo;
    /// <summary>
    /// A step of 0.02 seconds is 50 physics steps a second. These initial values are repeated in
    /// Reset, so change both together.
    /// </summary>
    [SerializeField] private float m_FixedTimestep = 0.02f;
    [SerializeField] private float m_MaximumAllowedTimestep = 0.3333333f;
    [SerializeField] private float m_TimeScale = 1f;

    public static TimeManager? DefaultTimeManager
    {
        get => s_default;
        set => s_default = value;
    }

    protected override void Reset()
    {
        m_FixedTimestep = 0.02f;
        m_MaximumAllowedTimestep = 0.3333333f;
        m_TimeScale = 1f;
    }

    public void Pull()
    {
        m_FixedTimestep = Time.fixedDeltaTime;
        m_MaximumAllowedTimestep = Time.maximumDeltaTime;
        m_TimeScale = Time.timeScale;
    }

    /// <summary>
    /// Sets the engine's clock. A value the clock cannot take (a step or frame time not above 0, a negative
    /// scale) is logged and leaves that setting as it was, so a bad asset cannot stop the road into a title.
    /// </summary>
    public void Push()
    {
        // Written as > 0 so that NaN fails the test as well and goes to the log. Each setting is
        // judged on its own, so one bad value does not hold back the other two.
        if (m_FixedTimestep > 0f)
        {
            Time.fixedDeltaTime = m_FixedTimestep;
        }
        else
        {
            Debug.LogErrorFormat(this, "{0}: the fixed time step must be above 0 seconds, not {1}", name, m_FixedTimestep);
        }
        if (m_MaximumAllowedTimestep > 0f)
        {
            Time.maximumDeltaTime = m_MaximumAllowedTimestep;
        }
        else
        {
            Debug.LogErrorFormat(this, "{0}: the maximum allowed time step must be above 0 seconds, not {1}", name, m_MaximumAllowedTimestep);
        }
        // Zero is allowed here, unlike for the two steps above: a scale of 0 stops scaled time.
        if (m_TimeScale >= 0f)
        {
            Time.timeScale = m_TimeScale;
        }
        else
        {
            Debug.LogErrorFormat(this, "{0}: the time scale cannot be negative ({1})", name, m_TimeScale);
        }
    }

    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void CreateDefaultTimeManager()
    {
        if (s_default != null)
        {
            return;
        }
        var settings = CreateInstance<TimeManager>();
        settings.hideFlags = HideFlags.HideAndDontSave;
        settings.name = "DefaultTimeManager";
        // Reset's constants are overwritten at once by Pull, so the default holds the clock's
        // values at this moment, not 0.02, 0.3333333 and 1.
        settings.Reset();
        settings.Pull();
        s_default = settings;
    }
}
