using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// One glitter sprite of a shimmer: shown at a spot, it grows and shrinks along its curve over its life, then goes
/// back under its base parent, hidden, and says so.
/// </summary>
public sealed class ShimmerParticle : ScriptComponent
{
    [SerializeField] private AnimationCurve? m_ScaleCurve;
    [SerializeField] private float m_ScaleTime = 1f;
    [SerializeField] private Transform? m_BaseParent;

    private bool m_IsActive;
    private bool m_IsInitialized;
    private float m_Tracker;

    public event Action<ShimmerParticle>? OnParticleShown;

    public event Action<ShimmerParticle>? OnParticleHidden;

    public AnimationCurve? ScaleCurve { get => m_ScaleCurve; set => m_ScaleCurve = value; }

    public float ScaleTime { get => m_ScaleTime; set => m_ScaleTime = value; }

    public Transform? BaseParent => m_BaseParent;

    public bool IsActive => m_IsActive;

    public bool IsInitialized => m_IsInitialized;

    /// <summary>Remembers the parent it was made under as the place it returns to.</summary>
    public void Init()
    {
        m_BaseParent = transform.parent;
        m_IsInitialized = true;
    }

    public void ShowParticle(Transform target)
    {
        transform.SetParent(target, false);
        transform.localPosition = Vector3.zero;
        m_Tracker = 0f;
        m_IsActive = true;
        sceneObject.SetActive(true);
        OnParticleShown?.Invoke(this);
    }

    public void HideParticle()
    {
        m_IsActive = false;
        transform.SetParent(m_BaseParent, true);
        sceneObject.SetActive(false);
        transform.localScale = Vector3.one * Evaluate(0f);
        OnParticleHidden?.Invoke(this);
    }

    protected override void Update()
    {
        if (!m_IsActive) return;
        m_Tracker += Time.deltaTime;
        float t = m_ScaleTime > 0f ? m_Tracker / m_ScaleTime : float.PositiveInfinity;
        if (t > 1f) HideParticle();
        else transform.localScale = Vector3.one * Evaluate(t);
    }

    private float Evaluate(float t) => m_ScaleCurve != null ? m_ScaleCurve.Evaluate(t) : 1f;
}
