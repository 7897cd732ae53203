/*
 * Holds 2D physics values and a layer collision matrix, copied from the engine by Pull and to it
 * by Push. After the first scene a start-up hook fills a hidden default instance, which keeps the
 * values in force then for pushing back later. The two copies mirror each other field by field, so
 * a setting added to one has to be added to the other. Pairs of layers are packed into an array of
 * 32 words by LayerCollisionBits, and the two methods taking layer numbers edit and read that
 * array without touching the engine.
 */
#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Scenes;

namespace PimoApp.Content;

/// <summary>A title's 2D physics settings, pushed to the engine while the title is open.</summary>
public sealed class Physics2DSettings : ScriptableAsset
{
    private static Physics2DSettings? s_default;

    /// <summary>
    /// The callback drops the snapshot on a runtime reset; without it
    /// CreateDefaultPhysics2DSettings would find the old one and return early.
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
    /// Leaves the scalar fields alone and gives a matrix of zero words, in which no layer pair
    /// collides.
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
        // The names differ here: this field carries the engine's default contact offset, and Push
        // writes it back to that same setting.
        m_MinPenetrationForPenalty = Physics2D.defaultContactOffset;
        m_BaumgarteScale = Physics2D.baumgarteScale;
        m_BaumgarteTimeOfImpactScale = Physics2D.baumgarteTOIScale;
        m_TimeToSleep = Physics2D.timeToSleep;
        m_LinearSleepTolerance = Physics2D.linearSleepTolerance;
        m_AngularSleepTolerance = Physics2D.angularSleepTolerance;
        m_QueriesHitTriggers = Physics2D.queriesHitTriggers;
        m_QueriesStartInColliders = Physics2D.queriesStartInColliders;
        // Asks the engine about each ordered pair, 1,024 calls; (3, 7) and (7, 3) both end in word
        // 3, bit 7.
        LayerCollisionBits.Pull(ref m_LayerCollisionMatrix, Physics2D.GetIgnoreLayerCollision);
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
        // A word the stored array lacks is pushed as ignored for its pairs.
        LayerCollisionBits.Push(m_LayerCollisionMatrix, Physics2D.IgnoreLayerCollision);
    }

    /// <summary>
    /// Changes the asset only; the engine sees it at the next Push. A layer outside 0 to 31 throws.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore) =>
        LayerCollisionBits.SetIgnore(ref m_LayerCollisionMatrix, layerA, layerB, ignore);

    /// <summary>
    /// Answers from the asset, so it can differ from the engine until Push has run.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        LayerCollisionBits.GetIgnore(m_LayerCollisionMatrix, layerA, layerB);

    /// <summary>Takes the default snapshot once; later calls keep the first.</summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void CreateDefaultPhysics2DSettings()
    {
        // A later snapshot could record a title's pushed values in place of the project's own.
        if (s_default != null)
        {
            return;
        }
        var settings = CreateInstance<Physics2DSettings>();
        settings.hideFlags = HideFlags.HideAndDontSave;
        settings.name = "DefaultPhysics2DSettings";
        settings.Reset();
        settings.Pull();
        // Assigned after Pull has finished, so the property does not show a default that is only
        // partly filled.
        s_default = settings;
    }
}
