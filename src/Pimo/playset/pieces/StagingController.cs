#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Panning;

namespace PimoPlayset.Pieces;

/// <summary>
/// Opens a playset: on the first frame every staging's pieces are put in place, then one staging drawn at random is
/// presented by starting the view a set distance to one side of it and pushing the pan until its own damping carries
/// it exactly there, while its staged characters pull a face.
/// </summary>
public class StagingController : ScriptComponent
{
    [SerializeField] private PanController? m_PanController;
    [SerializeField] private float m_PanDistance;
    [SerializeField] private float m_PanForce;

    private Staging[]? m_Stagings;
    private Coroutine? _pan;

    public event Action<Staging>? DidPresentStaging;

    public event Action<StagingController>? DidAttachStagedPieces;

    public PanController? PanController { get => m_PanController; set => m_PanController = value; }

    public float PanDistance { get => m_PanDistance; set => m_PanDistance = value; }

    public float PanForceAmount { get => m_PanForce; set => m_PanForce = value; }

    public Vector2 PanForce => new(-m_PanForce, 0f);

    public Staging[] Stagings
    {
        get => m_Stagings ??= GetComponentsInChildren<Staging>(true);
        set => m_Stagings = value;
    }

    public bool DidAttachPieces { get; private set; }

    public bool DidStartPan { get; private set; }

    public void DisablePieceAttaching() => DidAttachPieces = true;

    public void DisablePanning() => DidStartPan = true;

    public void AttachStagedPieces()
    {
        if (DidAttachPieces) return;
        foreach (var staging in Stagings)
            if (staging != null) staging.AttachPieces();
        DidAttachPieces = true;
        DidAttachStagedPieces?.Invoke(this);
    }

    public void StartPan()
    {
        if (DidStartPan) return;
        PresentStaging(RandomStaging());
        DidStartPan = true;
    }

    public Staging? RandomStaging()
    {
        var stagings = Stagings;
        return stagings.Length == 0 ? null : stagings[Engine.Random.Range(0, stagings.Length)];
    }

    public void PresentStaging(Staging? staging)
    {
        if (staging == null) return;
        var target = staging.ProjectorPosition;
        if (Projector is { } projector) projector.ParallaxPosition = target - m_PanDistance * new Vector2(1f, 0f);
        _pan = StartCoroutine(StagingPush.Routine(m_PanController, target, new Vector2(1f, 0f), PanForce, keepCrossAxis: false));
        staging.StartReactors();
        DidPresentStaging?.Invoke(staging);
    }

    /// <summary>Stops the intro pan and the pan body with it.</summary>
    public void CancelPan()
    {
        if (_pan != null) StopCoroutine(_pan);
        _pan = null;
        if (m_PanController?.Moveable is { } body) body.Velocity = Vector2.zero;
    }

    private PimoPlayset.Parallax.ParallaxProjector? Projector => m_PanController?.ParallaxTransform?.Projector;

    /// <summary>The velocity that the pan's own damping brings to rest exactly at the target: d × gap × s / (1 − d).</summary>
    public Vector2 WantedVelocity(Vector2 target) => StagingPush.WantedVelocity(m_PanController, target, new Vector2(1f, 0f));
}
