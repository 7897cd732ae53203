#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Panning;
using PimoPlayset.Parallax;

namespace PimoPlayset.Pieces;

/// <summary>Below a staging: how far up or down from where the pan puts the view the staging is presented.</summary>
public class TiltStaging : ScriptComponent
{
    [SerializeField] private float m_ProjectorPosition;

    public Vector2 ProjectorPosition => new(0f, m_ProjectorPosition);

    public float ProjectorY { get => m_ProjectorPosition; set => m_ProjectorPosition = value; }
}

/// <summary>
/// The vertical side of presenting a staging: when a staging with a tilt staging is presented, the view starts a set
/// distance above or below its height (relative to where the pan put it) and is pushed until the pan's own damping
/// carries it exactly there; the horizontal motion of the pan is left alone.
/// </summary>
public class TiltStagingController : ScriptComponent
{
    [SerializeField] private PanController? m_PanController;
    [SerializeField] private float m_TiltDistance = 2f;
    [SerializeField] private float m_TiltForce = 0.005f;
    [SerializeField] private int m_TiltDirection = 1;

    private StagingController? m_StagingController;
    private bool _looked;
    private Action<Staging>? _onPresent;
    private StagingController? _subscribed;

    public PanController? PanController { get => m_PanController; set => m_PanController = value; }

    public float TiltDistance { get => m_TiltDistance; set => m_TiltDistance = value; }

    public float TiltForceAmount { get => m_TiltForce; set => m_TiltForce = value; }

    public int TiltDirectionSign { get => m_TiltDirection; set => m_TiltDirection = Math.Clamp(value, -1, 1); }

    public Vector2 TiltForce => new(0f, -m_TiltForce * m_TiltDirection);

    public Vector2 TiltDirection => new(0f, m_TiltDirection);

    public StagingController? StagingController
    {
        get
        {
            if (!_looked)
            {
                m_StagingController = GetComponentInParent<StagingController>(true);
                _looked = true;
            }
            return m_StagingController;
        }
    }

    protected override void Reset()
    {
        m_TiltDistance = 2f;
        m_TiltForce = 0.005f;
        m_TiltDirection = 1;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (StagingController is not { } controller) return;
        _onPresent ??= OnDidPresentStaging;
        controller.DidPresentStaging += _onPresent;
        _subscribed = controller;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed != null && _onPresent != null) _subscribed.DidPresentStaging -= _onPresent;
        _subscribed = null;
    }

    private ParallaxProjector? Projector => m_PanController?.ParallaxTransform?.Projector;

    private void OnDidPresentStaging(Staging staging)
    {
        if (staging == null || staging.GetComponentInChildren<TiltStaging>(true) is not { } tilt || Projector is not { } projector) return;
        var target = projector.ParallaxPosition + tilt.ProjectorPosition;
        projector.ParallaxPosition = target - m_TiltDistance * TiltDirection;
        StartCoroutine(StagingPush.Routine(m_PanController, target, new Vector2(0f, 1f), TiltForce, keepCrossAxis: true));
    }
}
