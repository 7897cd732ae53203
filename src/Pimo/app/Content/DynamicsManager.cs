/*
 * Keeps one set of 3D physics values and a layer collision matrix, and moves them both ways: Pull
 * reads the engine into the asset, Push writes the asset into the engine. After the first scene
 * the start-up hook pulls the engine's values into a hidden default instance, so that pushing that
 * instance later brings them back. Layer pairs go through LayerCollisionBits, which does the bit
 * work on the asset's array.
 */
#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Scenes;

namespace PimoApp.Content;

/// <summary>A title's 3D physics settings, pushed to the engine while the title is open.</summary>
public sealed class DynamicsManager : ScriptableAsset
{
    private static DynamicsManager? s_default;

    /// <summary>
    /// Clears the static default when the runtime resets, so that the next start-up hook takes a
    /// fresh snapshot and does not return early.
    /// </summary>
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

    /// <summary>
    /// An all-zero matrix has no collide bit set, so after a reset each layer pair counts as
    /// ignored until Pull or IgnoreLayerCollision sets bits.
    /// </summary>
    protected override void Reset() => m_LayerCollisionMatrix = LayerCollisionBits.NewMatrix();

    public void Pull()
    {
        m_Gravity = Physics.gravity;
        m_BounceThreshold = Physics.bounceThreshold;
        m_SleepThreshold = Physics.sleepThreshold;
        m_DefaultContactOffset = Physics.defaultContactOffset;
        m_SolverIterationCount = Physics.defaultSolverIterations;
        m_QueriesHitTriggers = Physics.queriesHitTriggers;
        // Passed by ref because an array that is not 32 words long is replaced on the first write.
        LayerCollisionBits.Pull(ref m_LayerCollisionMatrix, Physics.GetIgnoreLayerCollision);
    }

    public void Push()
    {
        Physics.gravity = m_Gravity;
        Physics.bounceThreshold = m_BounceThreshold;
        Physics.sleepThreshold = m_SleepThreshold;
        Physics.defaultContactOffset = m_DefaultContactOffset;
        Physics.defaultSolverIterations = m_SolverIterationCount;
        Physics.queriesHitTriggers = m_QueriesHitTriggers;
        LayerCollisionBits.Push(m_LayerCollisionMatrix, Physics.IgnoreLayerCollision);
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore) =>
        LayerCollisionBits.SetIgnore(ref m_LayerCollisionMatrix, layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        LayerCollisionBits.GetIgnore(m_LayerCollisionMatrix, layerA, layerB);

    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void CreateDefaultDynamicsManager()
    {
        if (s_default != null)
        {
            return;
        }
        var settings = CreateInstance<DynamicsManager>();
        settings.hideFlags = HideFlags.HideAndDontSave;
        settings.name = "DefaultDynamicsManager";
        settings.Reset();
        settings.Pull();
        // Published only after Pull, so that an exception on the way leaves no half-filled
        // default.
        s_default = settings;
    }
}
